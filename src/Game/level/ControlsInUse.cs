using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Makes plain which of the car's on-screen buttons act in the current mode by dimming the others: on the
/// ground the drive pad acts and the fly buttons are dimmed; in the air the fly buttons act (LEFT and RIGHT only
/// when steering by buttons) and the drive pad is dimmed. Only colours change: every button stays where and as
/// active as the car's own components leave it.
/// </summary>
public sealed class ControlsInUse : Component
{
    /// <summary>How much of its colour's opacity a dimmed button keeps.</summary>
    public const float DimmedAlpha = 0.25f;

    public Button[] drivePad = Array.Empty<Button>();
    public Button[] flyThrust = Array.Empty<Button>();
    public Button[] flyTurn = Array.Empty<Button>();

    private Color[] driveColours = Array.Empty<Color>();
    private Color[] thrustColours = Array.Empty<Color>();
    private Color[] turnColours = Array.Empty<Color>();
    private int shown = -1;

    protected override void OnFirstFrame()
    {
        driveColours = Colours(drivePad);
        thrustColours = Colours(flyThrust);
        turnColours = Colours(flyTurn);
    }

    protected override void OnFrame()
    {
        bool flying = FlyingCarControls.isflying;
        bool buttons = FrameSettings.Control == PrefKeys.ControlButton;
        int state = (flying ? 1 : 0) | (buttons ? 2 : 0);
        if (state == shown)
            return;
        shown = state;
        Apply(drivePad, driveColours, !flying);
        Apply(flyThrust, thrustColours, flying);
        Apply(flyTurn, turnColours, flying && buttons);
    }

    private static Color[] Colours(Button[] set)
    {
        var c = new Color[set.Length];
        for (int i = 0; i < set.Length; i++)
            c[i] = set[i].Color;
        return c;
    }

    private static void Apply(Button[] set, Color[] colours, bool acting)
    {
        for (int i = 0; i < set.Length; i++)
        {
            var c = colours[i];
            set[i].Color = acting ? c : new Color(c.R, c.G, c.B, c.A * DimmedAlpha);
            var label = set[i].GetComponentInChildren<Text>(includeInactive: true);
            if (label != null)
            {
                var t = label.Color;
                label.Color = new Color(t.R, t.G, t.B, acting ? 1f : 0.35f);
            }
        }
    }
}
