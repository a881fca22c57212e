namespace Scrivolo.LevelForge.Design;

/// <summary>A subject of the drawing library with its levels (one per missing part or scene).</summary>
public interface ISubject
{
    /// <summary>Lower case, as a player would name it: "cup", "snail".</summary>
    string Name { get; }
    IEnumerable<LevelDesign> Levels();
}
