// The level screen's task line: each time it is shown it hands the running level's objective
// to the typewriter beside it (listed after this component, so it types the fresh line).
namespace Compline.Game;

public class ObjectiveLine : Component
{
    protected override void OnEnable()
    {
        var typer = GetComponent<TimeLineText>();
        if (typer != null) typer.TimeLineTxt = RunningLevel.Current.Objective;
        else Log.Error($"ObjectiveLine on {transform.Path}: no TimeLineText to type the objective");
    }
}
