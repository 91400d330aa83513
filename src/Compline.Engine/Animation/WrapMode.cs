namespace Compline.Engine;

/// <summary>What a clip does past its end: stop (Once), start over (Loop), run back (PingPong) or hold its last pose (ClampForever).</summary>
public enum WrapMode { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }
