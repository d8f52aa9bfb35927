using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Makes the level's placed enemies into targets and puts the combat parts of the HUD in place: each enemy
/// gets its hit box, hit points with hit sounds and an explosion, a radar mark that the player's range
/// check tags, and floating labels with its name; level 4's second car waits for the first one's end; the
/// city's health goes onto its bar; the radar sits on the HUD.
/// </summary>
public static class LevelEnemies
{
    /// <summary>Name of the child whose tag the range check sets (the radar and the guns' aim read it).</summary>
    public const string RadarMarkName = "radar mark";

    /// <summary>Name of the child the floating labels follow, a little above the enemy.</summary>
    public const string LabelPointName = "label point";

    /// <summary>How near the player must be for an enemy to show on the radar and draw the guns' aim.</summary>
    public const int SightRange = 500;

    /// <summary>How far the radar's edge reaches, in world units, at any screen size.</summary>
    public const float RadarRange = 500f;

    /// <summary>Object name of the radar on the HUD.</summary>
    public const string RadarName = "radar";

    /// <summary>Object name of the city's health keeper.</summary>
    public const string CityHealthName = "cityHealth";

    /// <summary>How far above the top of its hit box an enemy's labels float.</summary>
    public const float LabelLift = 1.6f;

    private static readonly Lazy<AudioClip[]> HitClips = new(() => new[]
    {
        ClipSynth.Noise("enemy hit 1", 0.14f, 0.45f, 14f, 0.55f, 23),
        ClipSynth.Noise("enemy hit 2", 0.16f, 0.3f, 12f, 0.55f, 29),
    });

    private static readonly Lazy<AudioClip> BlastClip = new(() => ClipSynth.Noise("enemy blast", 1.4f, 0.1f, 2.2f, 0.95f, 31));

    /// <summary>The enemies' death: a fireball with its light and a blast, gone after three seconds.</summary>
    public static readonly Template Explosion = new("enemyexplosion", BuildExplosion);

    private static readonly Template HealthBar = new("enemy health bar", BuildHealthBar);
    private static readonly Template HealthText = new("enemy health text", () => BuildLabel("enemy health text", 18f, new Vector2(0.5f, -0.4f)));
    private static readonly Template NameText = new("enemy name", () => BuildLabel("enemy name", 20f, new Vector2(0.5f, 0.5f)));

    /// <summary>Wires the enemies placed in <paramref name="parts"/> and the HUD's radar and city health.</summary>
    public static void Wire(LevelScene.Parts parts)
    {
        var content = parts.Content;
        var rig = parts.Cars;
        foreach (var e in content.Enemies)
            MakeTarget(e, rig);
        foreach (var e in content.Enemies)
        {
            int first = e.Spec.AppearsAfter;
            if (first < 0)
                continue;
            if (first >= content.Enemies.Count)
            {
                Log.Error($"Enemy '{e.Spec.Name}' waits for enemy {first}, which the level does not have; it appears at once.");
                e.Root.SetActive(true);
                continue;
            }
            content.Enemies[first].Root.AddComponent<NextEnableScript>().next = e.Root;
        }

        var city = new SceneObject(CityHealthName).AddComponent<DamageManagercity>();
        city.slider = parts.Panels.CityHealth;
        city.HitSound = HitClips.Value;
        city.Effect = Explosion;

        // The placement starts first (it was added first), so the radar sizes itself from what it set.
        var radarObject = new SceneObject(RadarName, parts.Panels.HUD.Transform);
        var place = radarObject.AddComponent<RadarPlacement>();
        place.radar = RadarArt.Dress(radarObject.AddComponent<Radar>());
    }

    /// <summary>Places the radar on its object for the screen size at the radar's start.</summary>
    public sealed class RadarPlacement : Component
    {
        public Radar? radar;

        protected override void OnFirstFrame()
        {
            if (radar != null)
                PlaceRadar(radar);
        }
    }

    /// <summary>
    /// The radar sits low in the middle of the screen, between the left and the right button groups, with a
    /// small margin below it; its scale makes its edge <see cref="RadarRange"/> away at any screen width.
    /// </summary>
    public static void PlaceRadar(Radar radar)
    {
        float w = Screen.Width, h = Screen.Height;
        float size = radar.mapSizePercent * w / 130f;
        radar.radarLocation = Radar.radarLocationValues.custom;
        // The face's top left corner is 1/2.3 of its size up and left of the anchor.
        float margin = 0.012f * h;
        radar.mapCenterCustom = new Vector2(w * 0.5f - size * 0.5f + size / 2.3f, h - margin - size + size / 2.3f);
        radar.mapScale = size * 0.5f / RadarRange;
    }

    private static void MakeTarget(LevelContent.PlacedEnemy e, PlayerCarRig rig)
    {
        var root = e.Root;
        root.Tag = DamageManager.CarEnemyTag;
        var (centre, size) = EnemyModels.HitBox(e.Spec.Kind);
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;

        var dm = root.AddComponent<DamageManager>();
        dm.HitSound = HitClips.Value;
        dm.Effect = Explosion;
        root.AddComponent<visibleInCamera>();

        var mark = new SceneObject(RadarMarkName, root.Transform);
        mark.Transform.LocalPosition = centre;
        var range = mark.AddComponent<DistanceCheck>();
        range.distance = SightRange;
        range.playerCar1 = rig.Cars[0].Transform;
        range.playerCar2 = rig.Cars[1].Transform;
        range.playerCar3 = rig.Cars[2].Transform;
        range.playerCar4 = rig.Cars[3].Transform;
        range.Target = rig.Active.Transform;

        var labelPoint = new SceneObject(LabelPointName, root.Transform);
        labelPoint.Transform.LocalPosition = centre + new Vector3(0f, size.Y * 0.5f + LabelLift, 0f);
        var labels = labelPoint.AddComponent<clampposition>();
        labels.nameGiven = e.Spec.Name;
        labels.sliderPrefab = HealthBar;
        labels.Status = HealthText;
        labels.name = NameText;
    }

    // ----- templates -----

    private static SceneObject BuildExplosion()
    {
        var go = new SceneObject("enemyexplosion");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = EffectKind.Explosion;
        fx.Size = 9f;
        fx.Count = 48;
        fx.Duration = 2f;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.55f, 0.15f);
        light.Intensity = 4f;
        light.Range = 40f;
        var blast = go.AddComponent<AudioSource>();
        blast.Clip = BlastClip.Value;
        blast.PlayOnAwake = true;
        blast.Volume = 0.9f;
        SceneObject.Destroy(go, 3f);
        return go;
    }

    private static SceneObject BuildHealthBar()
    {
        var go = new SceneObject("enemy health bar");
        var bar = go.AddComponent<Slider>();
        bar.MinValue = 0f;
        bar.MaxValue = 100f;
        bar.Value = 100f;
        bar.Interactable = false;
        bar.RaycastTarget = false;
        bar.Size = new Vector2(90f, 10f);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.FillColor = new Color(1f, 0.3f, 0.2f);
        bar.HandleColor = Color.Clear;
        return go;
    }

    private static SceneObject BuildLabel(string name, float fontSize, Vector2 pivot)
    {
        var go = new SceneObject(name);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Size = new Vector2(160f, fontSize * 1.3f);
        text.Pivot = pivot;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.92f, 0.85f);
        return go;
    }
}
