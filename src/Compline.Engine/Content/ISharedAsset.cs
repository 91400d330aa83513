// Marks content assets (textures, sprites, sounds, clips, timelines, meshes, materials):
// shared by reference, never copied with an object.
namespace Compline.Engine;

public interface ISharedAsset { }
