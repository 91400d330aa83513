// Components whose values have rules beyond their types (a count that must be at least 1).
// The content loader asks them once a scene or prefab is built, before anything runs, and
// reports each problem as file:line:col at the value that breaks the rule, so --validate
// catches it; a scene with such a problem is refused like any other broken file.
namespace Compline.Engine;

public interface IContentCheck
{
    /// <summary>Calls <paramref name="report"/>(field name, problem) once for each value the component refuses.</summary>
    void CheckContent(Action<string, string> report);
}
