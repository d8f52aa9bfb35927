using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// The car's on-screen drive buttons: gas, brake, left, right and handbrake, held while pressed.
/// When a preference says the player steers by tilt, left and right hide when the set starts.
/// </summary>
public sealed class GroundCarButtons : Component
{
    public Button? Gas { get; set; }
    public Button? Brake { get; set; }
    public Button? Left { get; set; }
    public Button? Right { get; set; }
    public Button? Handbrake { get; set; }

    /// <summary>The preference that chooses the steering source, and the value that means tilt.</summary>
    public string? ControlPreferenceKey { get; set; }
    public string TiltValue { get; set; } = "tilt";

    public bool GasHeld => Gas is { IsPressed: true };
    public bool BrakeHeld => Brake is { IsPressed: true };
    public bool LeftHeld => Left is { IsPressed: true };
    public bool RightHeld => Right is { IsPressed: true };
    public bool HandbrakeHeld => Handbrake is { IsPressed: true };

    protected internal override void OnFirstFrame()
    {
        if (ControlPreferenceKey is { } key && SceneObject.Engine.Prefs.GetString(key, "") == TiltValue)
        {
            Left?.SceneObject.SetActive(false);
            Right?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds the button set as a full-screen panel under <paramref name="parent"/> (a canvas or a panel):
    /// left and right at the bottom left, brake, gas and handbrake at the bottom right.
    /// Objects are named <paramref name="prefix"/> + "gasButton", "brakeButton", "leftButton", "rightButton", "handbrakeButton".
    /// </summary>
    public static GroundCarButtons Build(Transform parent, string name = "driveButtons", string prefix = "")
    {
        var root = new SceneObject(name, parent);
        var panel = root.AddComponent<Panel>();
        panel.Stretch = Vector4.Zero;
        var set = root.AddComponent<GroundCarButtons>();
        set.Left = MakeButton(root.Transform, prefix + "leftButton", "<", 0f, 1f, 40, -40);
        set.Right = MakeButton(root.Transform, prefix + "rightButton", ">", 0f, 1f, 190, -40);
        set.Gas = MakeButton(root.Transform, prefix + "gasButton", "GAS", 1f, 1f, -40, -40, new Color(0.15f, 0.65f, 0.25f, 0.9f));
        set.Brake = MakeButton(root.Transform, prefix + "brakeButton", "BRK", 1f, 1f, -190, -40, new Color(0.75f, 0.2f, 0.15f, 0.9f));
        set.Handbrake = MakeButton(root.Transform, prefix + "handbrakeButton", "HB", 1f, 1f, -190, -190, new Color(0.5f, 0.5f, 0.55f, 0.9f));
        return set;
    }

    private static Button MakeButton(Transform parent, string name, string label, float ax, float ay, float ox, float oy,
        Color? color = null)
    {
        var go = new SceneObject(name, parent);
        var b = go.AddComponent<Button>();
        b.Place(ax, ay, ox, oy, 130, 130);
        if (color is { } c)
            b.Color = c;
        b.CornerRadius = 65f;
        var text = new SceneObject(name + "Label", go.Transform).AddComponent<Text>();
        text.Stretch = Vector4.Zero;
        text.Content = label;
        text.FontSize = 34;
        return b;
    }
}
