namespace Kavro.Game.Platform;

/// <summary>The three text sizes of the settings panel.</summary>
public enum TextSize { Normal = 0, Large = 1, Largest = 2 }
