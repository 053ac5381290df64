using Versefold.Platform.Core;

namespace Versefold.Shell;

/// <summary>Receives the host's answer after it merged the song into a recording.</summary>
public sealed class AddAudioLoding : Component
{
    public static AddAudioLoding? instance;

    public override void Awake() => MakeSingletone();

    public void MakeSingletone() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: false);

    public void addAudioSuccess(string Isload)
    {
    }

    public void addAudioFail(string Isload)
    {
    }
}
