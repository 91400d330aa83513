namespace Compline.Engine;

/// <summary>Between two keys a curve moves in a straight line (Linear) or keeps the earlier key's value (Step).</summary>
public enum KeyInterpolation { Linear = 0, Step = 1 }
