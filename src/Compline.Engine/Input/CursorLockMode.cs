// Whether the mouse cursor is free, locked to the window's centre, or kept inside it.
namespace Compline.Engine;

public enum CursorLockMode { None, Locked, Confined }
