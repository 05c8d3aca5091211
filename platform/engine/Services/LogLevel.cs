namespace TreatmentRoom.Engine;

/// <summary>How serious a log entry is. An error is something wrong with the game or its data;
/// a missing audio device, font or network is a warning.</summary>
internal enum LogLevel
{
    Info,
    Warning,
    Error,
}
