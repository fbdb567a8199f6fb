/*
 * Inspects by reflection the assembly that holds SceneObject, checking first the assemblies it
 * references and then the types its exported API mentions. For the second check, the base type,
 * interfaces and visible members of each exported type go to a local function that unwraps them
 * and records offenders. The list is asserted empty only after the whole walk, so one failure
 * names every leak found.
 */
using System.Reflection;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.Architecture;

/// <summary>The engine layer hides its physics library and knows nothing of windows, GPUs or the game.</summary>
public sealed class PlatformBoundaryTests
{
    private static readonly Assembly Platform = typeof(SceneObject).Assembly;

    [Fact]
    public void The_platform_references_no_window_gpu_or_game_assembly()
    {
        var names = Platform.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase)
            || n.StartsWith("Timberhex.Game", StringComparison.Ordinal)
            || n.StartsWith("Timberhex.Desktop", StringComparison.Ordinal));
    }

    [Fact]
    public void No_physics_library_type_appears_in_the_public_api()
    {
        var leaks = new List<string>();
        // NonPublic is needed to reach protected members, which subclasses elsewhere can see;
        // IsVisible then drops the private and internal ones. DeclaredOnly reports a member at the
        // type that declares it, not again at each subclass.
        const BindingFlags visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in Platform.GetExportedTypes())
        {
            Check(type.BaseType, type.FullName!);
            foreach (var i in type.GetInterfaces()) Check(i, type.FullName!);
            foreach (var member in type.GetMembers(visible))
            {
                if (!IsVisible(member)) continue;
                var where = $"{type.FullName}.{member.Name}";
                switch (member)
                {
                    case FieldInfo f: Check(f.FieldType, where); break;
                    case PropertyInfo p: Check(p.PropertyType, where); break;
                    case EventInfo e: Check(e.EventHandlerType, where); break;
                    // Covers constructors as well as methods; only a MethodInfo has a return type
                    // to check.
                    case MethodBase m:
                        if (m is MethodInfo mi) Check(mi.ReturnType, where);
                        foreach (var p in m.GetParameters()) Check(p.ParameterType, where);
                        break;
                }
            }
        }
        Assert.Empty(leaks);

        void Check(Type? t, string where)
        {
            if (t is null) return;
            // Arrays, by-ref and pointer types are peeled one layer per call, so an out parameter
            // of type T[] reaches T in two steps.
            if (t.HasElementType) { Check(t.GetElementType(), where); return; }
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Check(a, where);
            if (t.Assembly.GetName().Name?.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase) == true)
                leaks.Add($"{where}: {t.FullName}");
        }
    }

    /// <summary>
    /// Protected counts as visible, while internal and private protected do not. Nested types fall
    /// to the default, since GetExportedTypes lists the public ones itself.
    /// </summary>
    private static bool IsVisible(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod) is { } a && IsVisible(a),
        EventInfo e => e.AddMethod is { } a && IsVisible(a),
        _ => false,
    };
}
