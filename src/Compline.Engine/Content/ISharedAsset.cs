// Marks content assets (textures, sprites, sounds, clips, timelines, meshes, materials):
// shared by reference, never copied with an object.
//
// One set serves the whole process: every run in it (the game's, and tests side by side, or a
// restart) sees the same objects, and nothing hands a run its own copy. So a run treats them as
// read-only. To change how one object looks or sounds, change that object's own copy
// (MeshRenderer.material copies on first read) or build a new asset and assign it; writing to a
// shared one (sharedMaterial's colour, a controller's states, a clip's samples) changes it for
// every run that is live and every run after, until the process ends.
namespace Compline.Engine;

public interface ISharedAsset { }
