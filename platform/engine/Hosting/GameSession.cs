using System.Diagnostics.CodeAnalysis;

namespace TreatmentRoom.Engine;

/// <summary>
/// One run of the game, for any host: the services over the data folder, the runtime over the
/// scene catalogue with the game's components, and the first scene. What a host may do with the
/// running game is here: give it the audio backend (<see cref="UseAudio"/>, before
/// <see cref="LoadFirstScene"/>), tell it about focus and the background, and draw each frame into a
/// list; <see cref="GameLoop"/> ticks it. Disposing commits and closes the store.
/// </summary>
public sealed class GameSession : IDisposable
{
    private const int ScriptSeed = 1;

    private readonly string _firstScene;

    /// <param name="system">The OS's services, in the host's form for this OS: the data folder's home among them.</param>
    /// <param name="keepAwake">Keep the screen awake while the game asks it (a window); headless runs do not.</param>
    /// <param name="terminal">Where log lines are shown; null is stderr, in colour on a terminal.</param>
    /// <param name="clipboard">The desktop's clipboard (a window host); null keeps copied text in memory only.</param>
    /// <exception cref="DataFolderInUseException">Another run of the game holds the data folder; nothing was started.</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's component assembly is kept whole by every trimmed host (see GameDescription.Components).")]
    public GameSession(RunOptions options, GameDescription game, SystemPorts system, bool keepAwake = false, TextWriter? terminal = null, Clipboard? clipboard = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(system);
        _firstScene = options.Scene ?? game.FirstScene;
        var version = AppInfo.VersionOf(game.Components);
        var folder = DataFolder.Resolve(options.DataDir, game.DataFolderName, system.DataHome);
        var services = GameServices.Create(folder, options.Offline, version, system, keepAwake, terminal, clipboard,
            noFolder: DataFolder.NoneKnown);
        services.Log.ShowDebug = options.Verbose;
        var types = new ComponentTypes(game.Components);
        var scenes = options.ScenesDir ?? game.ScenesFolder;
        Runtime = new Runtime(services, new SceneCatalogue(scenes, types), game.ArtFolder);
        Runtime.Input.PressGuard = game.PressGuard;
        // A scripted run plays the same game every time: the game's own random draws repeat, as the ad
        // networks' seeded outcomes do, so two runs of one script end in the same state.
        if (options.ScriptFile is not null) Runtime.Random.Seed(ScriptSeed);
        Runtime.Language = Translations.Load(game.LanguagesFolder, services.Log);
        Runtime.Language.Start(options.Language, services.Prefs, game.LanguageKey, Locale(system, services.Log));
        options.Prepare?.Invoke(Runtime);
        // The log file exists from the first line on, so every run leaves one behind.
        services.Log.Info($"{game.Title} {services.App.Version}: starting in scene '{_firstScene}' in {Runtime.Language.CurrentTable.Name}, data in {services.DataFolder ?? "memory only"}.");
    }

    public Runtime Runtime { get; }

    /// <summary>Why the first scene did not load, once <see cref="LoadFirstScene"/> failed; null before and after a success.</summary>
    public string? StartError { get; private set; }

    /// <summary>The scene the run starts in.</summary>
    public string FirstScene => _firstScene;

    /// <summary>Loads the run's first scene; false when it is unknown or invalid, with the reason as one line,
    /// which is also the log's one error line for it (further problems of the scene go to the log as info).</summary>
    public bool LoadFirstScene(out string error)
    {
        var name = _firstScene;
        var scenes = Runtime.Scenes;
        if (!scenes.Contains(name))
            error = $"Scene '{name}' is not in the scene catalogue ({string.Join(", ", scenes.Names)}).";
        else if (!scenes.TryGet(name, out _, out var problems))
        {
            error = $"Scene '{name}' cannot be loaded: {OneLine(problems[0])}" +
                (problems.Count > 1 ? $" (and {problems.Count - 1} more problems in the log)" : "");
            for (int i = 1; i < problems.Count; i++) Runtime.Log.Info(problems[i]);
        }
        else if (!Runtime.LoadSceneNow(name)) error = $"Scene '{name}' cannot be loaded; see the log.";
        else
        {
            error = "";
            return true;
        }
        Runtime.Log.Error(error);
        StartError = error;
        return false;
    }

    /// <summary>The host's sound: the first scene's sounds already play through it, so it is given before <see cref="LoadFirstScene"/>.</summary>
    public void UseAudio(IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        Runtime.Audio = audio;
    }

    /// <summary>Fills <paramref name="list"/> with the picture of the frame that just ran, in design pixels (y down), back to front.</summary>
    public void Draw(DrawList list) => Runtime.Draw(list);

    /// <summary>The window gained or lost focus (components hear it through OnApplicationFocus).</summary>
    public void SetFocus(bool focused) => Runtime.SetFocus(focused);

    /// <summary>The app went to the background, minimised, or came back (OnApplicationPause); going there commits the store.</summary>
    public void SetBackground(bool background) => Runtime.SetBackground(background);

    public void Dispose() => Runtime.Dispose();

    private static string? Locale(SystemPorts system, DebugLog log)
    {
        try { return system.Locale?.Invoke(); }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            log.Warning($"The system's language is unknown ({ex.Message}); the game starts in English.");
            return null;
        }
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
