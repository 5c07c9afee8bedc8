using System.Collections;
using System.Reflection;
using Rodovia.Platform.Core;

namespace Rodovia.Scenes;

/// <summary>
/// The build-time check of a scene's wiring: every reference field of the game's components (objects,
/// components, transforms, lists and their elements) must be set once the builder is done. A missing one
/// fails the build with the object's path and the field's name.
/// </summary>
public static class SceneCheck
{
    // Fields that the components fill in themselves at start, or that the scene may leave empty by design.
    private static readonly HashSet<string> Optional = new(StringComparer.Ordinal)
    {
        "Radar.motoca", "Radar2.Bus", "DataGame.Datas", "URL_texture.url",
        "SelectionCar.DesejaComrpar", "SettingsPanel.Voltar",
    };

    public static void Run(Engine e, string scene)
    {
        var problems = new List<string>();
        foreach (var o in e.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                var type = c.GetType();
                if (type.Namespace != "Rodovia.Game") continue;
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                    if (Optional.Contains(type.Name + "." + f.Name)) continue;
                    var v = f.GetValue(c);
                    if (v == null) { problems.Add($"{o.Path}: {type.Name}.{f.Name} is not set"); continue; }
                    if (v is IList list && list.Count > 0 && v is not string)
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] == null) problems.Add($"{o.Path}: {type.Name}.{f.Name}[{i}] is not set");
                    if (v is SceneObject so && so.IsDestroyed) problems.Add($"{o.Path}: {type.Name}.{f.Name} points at a destroyed object");
                }
            }
        }
        if (problems.Count > 0)
            throw new SceneWiringException($"scene '{scene}': " + string.Join("; ", problems));
    }
}
