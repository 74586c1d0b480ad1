using System.Collections;
using System.Reflection;
using Wreckfield.Game;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content;

/// <summary>
/// Finds the references the game relies on that a scene's set-up left empty: every public field marked
/// <see cref="EditorAttribute"/> (and not optional) on every game component of the scene, inactive objects
/// included. An array must exist and hold no empty slot; a reference to a removed object counts as empty.
/// </summary>
public static class ContentValidator
{
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>One line per empty reference ("Theme1/Canvas/MainMenu: C_GameManager.mainMenu is not set"); empty when all are set.</summary>
    public static List<string> Validate(Scene scene)
    {
        var problems = new List<string>();
        scene.ForEachObject(go =>
        {
            foreach (var component in go.Components)
            {
                foreach (var field in EditorFields(component.GetType()))
                {
                    string? fault = Check(field.GetValue(component));
                    if (fault != null) problems.Add($"{scene.Name}/{PathOf(go)}: {component.GetType().Name}.{field.Name} {fault}");
                }
            }
        });
        return problems;
    }

    static string? Check(object? value)
    {
        if (IsEmpty(value)) return "is not set";
        if (value is IList list)
            for (int i = 0; i < list.Count; i++)
                if (IsEmpty(list[i])) return $"has nothing in slot {i}";
        return null;
    }

    static bool IsEmpty(object? value) => value switch
    {
        null => true,
        GameObject go => !go.Exists,
        Component c => !c.Exists,
        _ => false,
    };

    static FieldInfo[] EditorFields(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var found = type.Assembly == typeof(EditorAttribute).Assembly
                ? type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => f.GetCustomAttribute<EditorAttribute>() is { Optional: false })
                    .ToArray()
                : [];
            Fields[type] = found;
            return found;
        }
    }

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
