// Where a touch is in its life, frame by frame.
namespace Compline.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
