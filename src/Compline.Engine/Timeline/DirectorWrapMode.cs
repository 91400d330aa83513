namespace Compline.Engine;

/// <summary>What a director does at the end of its timeline: keep the last frame (Hold), start over (Loop), or stop (None).</summary>
public enum DirectorWrapMode { Hold = 0, Loop = 1, None = 2 }
