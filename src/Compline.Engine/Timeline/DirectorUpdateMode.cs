namespace Compline.Engine;

/// <summary>Which clock a director advances by: scaled game time, or unscaled time.</summary>
public enum DirectorUpdateMode { GameTime = 1, UnscaledGameTime = 2 }
