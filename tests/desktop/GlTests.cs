namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// GL entry points raylib's loader has not filled (here: no window has opened in this process, so
/// every pointer is still empty) are reported as calls not made, for the caller to fall back,
/// instead of crashing the game.
/// </summary>
public sealed class GlTests
{
    [Fact]
    public void Calls_without_an_entry_point_say_they_were_not_made()
    {
        Assert.False(Gl.TexImage2D(0x0DE1, 0, 0x1908, 4, 4, 0x80E1, 0x1401, 0));
        Assert.False(Gl.TexParameteriv(0x0DE1, 0x8E46, [1, 1, 1, 0x1903]));
        Assert.Null(Gl.GetInteger(0x935C));
        Gl.ClearErrors();
    }
}
