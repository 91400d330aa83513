// What a camera fills the screen with before drawing.
namespace Compline.Engine;

public enum CameraClearFlags { SolidColor, Skybox, Depth, Nothing }
