// Puts the desktop key list on its text (the pause panel's help line).
namespace Compline.Game;

public class DesktopKeysHelp : Component
{
    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = InteractionKeys.Help;
        else Log.Error($"{DebugPath}: no Text to show the desktop keys on");
    }
}
