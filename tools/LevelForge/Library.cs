/*
 * Finds the drawing subjects by reflection and gathers their designs into one dictionary, so a new
 * ISubject class is picked up without being registered. Designs starts from the cached Subjects
 * list but asks each subject for its levels afresh on every call.
 */
using Scrivolo.LevelForge.Design;

namespace Scrivolo.LevelForge;

/// <summary>Every subject of the drawing library (each class implementing <see cref="ISubject"/>), by name.</summary>
public static class Library
{
    static IReadOnlyList<ISubject>? subjects;

    /// <summary>
    /// CreateInstance needs a public parameterless constructor on each subject. The ordinal sort
    /// gives the same order on every machine.
    /// </summary>
    public static IReadOnlyList<ISubject> Subjects => subjects ??= typeof(Library).Assembly.GetTypes()
        .Where(t => typeof(ISubject).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (ISubject)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>Every design by its key "subject/variant".</summary>
    public static Dictionary<string, LevelDesign> Designs()
    {
        var all = new Dictionary<string, LevelDesign>(StringComparer.Ordinal);
        foreach (var s in Subjects)
            foreach (var d in s.Levels())
            {
                if (d.subject != s.Name) throw new InvalidOperationException($"{s.GetType().Name}: a design names subject \"{d.subject}\", not \"{s.Name}\"");
                if (!all.TryAdd(d.key, d)) throw new InvalidOperationException($"two designs are called {d.key}");
            }
        return all;
    }

    /// <summary>
    /// Null when neither a subject's Name nor its class name matches.
    /// </summary>
    public static ISubject? Find(string name) =>
        Subjects.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)
                                  || string.Equals(s.GetType().Name, name, StringComparison.OrdinalIgnoreCase));
}
