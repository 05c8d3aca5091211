using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>What the window host prepares while the window opens: the session, its audio, the art with the first screen's asked for, and whether the first scene loaded.</summary>
internal sealed record StartedGame(GameSession Session, AudioDevice Audio, SvgTextures Art, bool SceneLoaded);
