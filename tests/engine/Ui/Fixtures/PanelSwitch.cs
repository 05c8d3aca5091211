namespace TreatmentRoom.Engine.Tests.Ui;

/// <summary>Opens and closes a panel, as a screen's open and close buttons do.</summary>
public sealed class PanelSwitch : Component
{
    public SceneObject? Panel;

    public void Open() => Panel?.SetActive(true);

    public void Close() => Panel?.SetActive(false);
}
