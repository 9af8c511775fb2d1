namespace Castaway.Platform;

/// <summary>
/// A component that can tell, once its scene is built and every field is set, whether the scene gave
/// it what it needs. A fault then stops the load with the file and the place, instead of surfacing
/// as a puzzle in the middle of play.
/// </summary>
public interface ISceneChecked
{
    void CheckScene(SceneCheck check);
}

/// <summary>Where a component sits in its scene file, for reporting what is wrong with it.</summary>
public sealed class SceneCheck
{
    private readonly string _file;
    private readonly string _place;

    internal SceneCheck(string file, string place) { _file = file; _place = place; }

    /// <summary>Stops the load: the member (a field name, or "type" for the component itself) and the fault.</summary>
    public void Fail(string member, string fault) => throw new SceneFileException(_file, $"{_place}.{member}", fault);
}
