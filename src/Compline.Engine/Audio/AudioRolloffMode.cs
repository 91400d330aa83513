// How a spatial sound fades with distance from the listener.
namespace Compline.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }
