namespace Qorv;

/// <summary>Start-up step of the audio manager until the audio subsystem lands.</summary>
public class AudioClipManager : SingletonMonoDontDestroy<AudioClipManager>
{
}
