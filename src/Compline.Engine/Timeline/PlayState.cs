/*
 * Tells whether a director advances: Step moves time only while Playing.
 */
namespace Compline.Engine;

public enum PlayState { Stopped = 0, Playing = 1, Paused = 2 }
