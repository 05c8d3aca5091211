namespace TreatmentRoom.Desktop;

/// <summary>The operating systems the host has a form of each OS service for. Another Unix is served as Linux:
/// the freedesktop conventions it follows are the ones the Linux forms use.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
