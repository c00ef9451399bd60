namespace Torvex.Game.Progress;

/// <summary>Called once the local records are loaded.</summary>
public delegate void OnSaveGameLoadLocal();
