// The gun's muzzle flash hides itself a moment after a shot shows it.
namespace Compline.Game;

public class MuzzleFlash : Component
{
    /// <summary>Seconds of game time the flash stays up.</summary>
    public float duration = 0.06f;

    float _left;

    protected override void OnEnable() => _left = duration;

    protected override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
