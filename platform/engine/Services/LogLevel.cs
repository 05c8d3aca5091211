namespace TreatmentRoom.Engine;

/// <summary>How serious a log entry is. An error is something wrong with the game or its data;
/// a missing audio device, font or network is a warning; a debug entry is detail written only on request.</summary>
internal enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
