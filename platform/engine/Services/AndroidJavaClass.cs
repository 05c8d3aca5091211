namespace TreatmentRoom.Engine;

/// <summary>An emulated Android class, for its static fields: "android.content.Intent" (ACTION_SEND, EXTRA_TEXT)
/// and "com.unity3d.player.UnityPlayer" (currentActivity). Any other class throws.</summary>
public class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className)
        : base(className, isClass: true)
    {
    }
}
