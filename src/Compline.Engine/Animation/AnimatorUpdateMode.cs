namespace Compline.Engine;

/// <summary>Which clock an animation runs on: scaled game time, or unscaled time (menus that must move while the game is slowed).</summary>
public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }
