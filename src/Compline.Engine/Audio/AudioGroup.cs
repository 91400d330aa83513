namespace Compline.Engine;

/// <summary>Which volume a sound answers to (under the master volume): effects, music, or the menus' own sounds.</summary>
public enum AudioGroup { Effects, Music, Interface }
