// Gives the image on its object one of the front end's drawn shapes (a vignette, a soft
// glow, a padlock…), so screens written as scene files need no image files for them. The
// shapes are white with alpha; the image's colour tints them.
namespace Compline.Game;

public class FrontArt : Component
{
    public enum Shape { Vignette, Glow, Disc, Ring, FadeUp, FadeDown, FadeRight, Padlock }

    public Shape shape = Shape.Vignette;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image == null) { Log.Warning($"{DebugPath}: FrontArt needs an Image on the same object"); return; }
        image.sprite = FrontSprites.Get(shape);
    }
}
