using Torvex.Engine;

namespace Torvex.Game.Flow;

/// <summary>Starts its object's audio source when the scene starts, if sound is on.</summary>
public sealed class AutoPlaySound : Behaviour
{
    protected override void Start()
    {
        if (SoundSetting.On) GetComponent<AudioSource>()?.Play();
    }
}
