using System.Reflection;

namespace Whirlback.Platform.Physics;

/// <summary>
/// Private fields of a physics-library type that the engine reaches by name, looked up and type-checked once: a
/// library update that renames one, removes it or changes its type is named in <see cref="Problem"/> with the
/// library's version, instead of being skipped without a word.
/// </summary>
internal sealed class LibraryFields
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private readonly FieldInfo[] _fields;

    private LibraryFields(FieldInfo[] fields, string? problem)
    {
        _fields = fields;
        Problem = problem;
    }

    /// <summary>What is missing or changed, for the log; null when every field is there with its type.</summary>
    public string? Problem { get; }

    public bool AllFound => Problem is null;

    /// <summary>How many fields were found: all that were asked for, or none.</summary>
    public int Count => _fields.Length;

    /// <summary>
    /// Looks up each needed field of <paramref name="owner"/>; one whose declared type is not a <c>Type</c> counts
    /// as changed. <paramref name="purpose"/> says, for the report, what goes without them.
    /// </summary>
    public static LibraryFields Find(Type owner, string purpose, params (string Name, Type Type)[] needs)
    {
        var fields = new FieldInfo[needs.Length];
        var problems = new List<string>();
        for (int i = 0; i < needs.Length; i++)
        {
            var (name, type) = needs[i];
            var field = owner.GetField(name, Flags);
            if (field is null) problems.Add($"{owner.Name}.{name} is gone");
            else if (!type.IsAssignableFrom(field.FieldType)) problems.Add($"{owner.Name}.{name} is a {TypeName(field.FieldType)}, not a {TypeName(type)}");
            else fields[i] = field;
        }
        string? problem = problems.Count == 0
            ? null
            : $"The physics library ({LibraryName(owner)}) has changed: {string.Join("; ", problems)}. {purpose}";
        return new LibraryFields(problems.Count == 0 ? fields : [], problem);
    }

    /// <summary>The value of the <paramref name="index"/>th needed field on <paramref name="instance"/>; null when any field was not found.</summary>
    public T? Get<T>(object instance, int index) where T : class =>
        AllFound ? _fields[index].GetValue(instance) as T : null;

    private static string LibraryName(Type owner)
    {
        var assembly = owner.Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The informational version carries the library's commit after a '+'; the release number is what matters.
        int plus = version?.IndexOf('+') ?? -1;
        if (plus >= 0) version = version![..plus];
        return $"{assembly.GetName().Name} {version ?? assembly.GetName().Version?.ToString() ?? "of unknown version"}";
    }

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}
