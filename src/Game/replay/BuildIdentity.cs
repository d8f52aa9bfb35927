using System.Reflection;
using System.Security.Cryptography;

namespace FlyingCar.Game;

/// <summary>
/// Which build a run was recorded on: one id from the module ids of the assemblies whose code decides play (the
/// engine, the game, and whatever the host adds, such as its key bindings), and the game's version text. The
/// compiler gives a module a new id whenever its code changes, so any change to a rule makes another build.
/// </summary>
public static class BuildIdentity
{
    /// <summary>The id of the engine and the game with <paramref name="more"/> beside them.</summary>
    public static Guid Of(params Assembly[] more)
    {
        var assemblies = new List<Assembly> { typeof(FlyingCar.Engine.GameEngine).Assembly, typeof(ClassWideState).Assembly };
        foreach (var a in more)
            if (!assemblies.Contains(a))
                assemblies.Add(a);
        var ids = new byte[16 * assemblies.Count];
        for (int i = 0; i < assemblies.Count; i++)
            assemblies[i].ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(16 * i, 16));
        return new Guid(SHA256.HashData(ids).AsSpan(0, 16));
    }

    /// <summary>The game's version text (its informational version), for the line that names another build.</summary>
    public static string Version { get; } =
        typeof(ClassWideState).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
