// Static front of the current runtime's cursor lock and visibility, as game code calls it.
using System.Numerics;

namespace Compline.Engine;

public static class Cursor
{
    public static CursorLockMode lockState { get => Runtime.Current.Input.CursorLock; set => Runtime.Current.Input.CursorLock = value; }
    public static bool visible { get => Runtime.Current.Input.CursorVisible; set => Runtime.Current.Input.CursorVisible = value; }
}
