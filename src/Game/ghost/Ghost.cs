using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Where a mission scene finds the path of the mission's best run, set by whoever keeps the runs.</summary>
public sealed class GhostPaths
{
    /// <summary>The best run's path of mission (kind, number), or null when it has none; with no source, no ghost flies.</summary>
    public Func<RunMode, int, GhostPath?>? Source { get; set; }

    public static GhostPaths Of(GameEngine engine) => engine.Service<GhostPaths>();
}

/// <summary>Builds the ghost into a mission scene that has a best run to race.</summary>
public static class Ghost
{
    public const string ObjectName = "Ghost", ReadoutName = "GhostReadout";

    /// <summary>How much of the car shows: half, so the city shows through it.</summary>
    public const float Opacity = 0.5f;

    /// <summary>The ghost's glow: its own colours mostly given over to a light blue that reads against the city.</summary>
    private static readonly Color Tint = new(0.3f, 0.85f, 1f);
    private const float TintShare = 0.7f;

    /// <summary>
    /// The ghost of the best run of the selected mission of <paramref name="kind"/>, with its readout on the HUD
    /// under the clock; null (nothing built) when there is no best run.
    /// </summary>
    public static GhostCar? AddTo(MissionCanvas panels, RunMode kind)
    {
        int number = mainmenu.levelSelected;
        if (GhostPaths.Of(GameEngine.Current).Source?.Invoke(kind, number) is not { } path)
            return null;

        var root = new SceneObject(ObjectName);
        var ghost = root.AddComponent<GhostCar>();
        ghost.path = path;
        ghost.kind = kind;
        ghost.model = SeeThrough(CarModels.BuildModel(Math.Clamp(Prefs.GetInt(PrefKeys.CarNumber, 1), 1, 4), null));
        ghost.model.Name = ObjectName + "Car";
        path.Sample(0f, out var p, out var r);
        ghost.model.Transform.Position = p;
        ghost.model.Transform.Rotation = r;

        var readout = UiKit.Label(panels.HUD.Transform, ReadoutName, "", 40f, Color.White, TextAlign.Center, 0.5f, 0f, 0f, 178f, 300f, 52f);
        readout.SceneObject.SetActive(false);
        ghost.readout = readout;
        return ghost;
    }

    /// <summary>Every renderer of <paramref name="model"/> on a glowing see-through material of its own, casting no shadow.</summary>
    private static SceneObject SeeThrough(SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var c = renderer.Material.Color;
            float k = TintShare;
            var pale = new Color(c.R + (Tint.R - c.R) * k, c.G + (Tint.G - c.G) * k, c.B + (Tint.B - c.B) * k, Opacity);
            renderer.Material = new Material(pale) { Emission = 0.6f };
            renderer.CastShadows = false;
        }
        return model;
    }
}
