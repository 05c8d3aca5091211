using Raylib_cs;

// The baseline for the start-up benchmark: the same window as treatment-room (size, flags, frame
// cap) that draws nothing but its background. Runs N frames (first argument, default 120).
int frames = args.Length > 0 ? int.Parse(args[0]) : 120;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Empty window");
Raylib.SetTargetFPS(60);
for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(191, 231, 245, 255));
    Raylib.EndDrawing();
    if (frame == 1) Console.Error.WriteLine("First frame on screen");
}
Raylib.CloseWindow();
