namespace TreatmentRoom.Bench.WindowStartup;

/// <summary>
/// One start of a program: time from process start to its exit, to its first frame on screen, to
/// its first frame that shows the game's scene, its peak resident memory, and what its main
/// thread allocated per frame once the scene was loaded (NaN where the program does not report
/// it: the reference menus).
/// </summary>
public readonly record struct StartupSample(double WholeMs, double FirstFrameMs, double FirstSceneFrameMs, long PeakKb, double AllocatedPerFrame);
