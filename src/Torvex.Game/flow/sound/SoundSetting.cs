using Torvex.Game.Progress;

namespace Torvex.Game.Flow;

/// <summary>The player's sound switch as the sound classes read it (on while no settings exist yet).</summary>
static class SoundSetting
{
    public static bool On => GameData._instance?.sound ?? true;
}
