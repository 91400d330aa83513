namespace Compline.Engine;

/// <summary>Scene wiring: the object a director's track (by name) acts on.</summary>
[Serializable]
public sealed class DirectorBinding
{
    public string track = "";
    public GameObject? target;
}
