namespace FlyingCar.Engine;

/// <summary>
/// The immediate-mode GUI: each frame runs a layout pass and a draw pass over every component's GUI hook.
/// The draw pass records commands for the backend; a button reports a click in the pass after a release over it.
/// </summary>
public sealed class GuiSystem
{
    private readonly GameEngine engine;
    private readonly List<GuiCommand> commands = new();
    private readonly List<GuiCommand> building = new();

    internal GuiSystem(GameEngine engine) => this.engine = engine;

    public GuiPass CurrentPass { get; private set; }

    /// <summary>The colour GUI commands are drawn in; white until the game sets another.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>GUI passes run so far.</summary>
    public long PassCount { get; private set; }

    /// <summary>The commands of the last complete draw pass.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    internal void BeginPass(GuiPass pass)
    {
        CurrentPass = pass;
        PassCount++;
        if (pass == GuiPass.Repaint)
            building.Clear();
    }

    internal void EndPasses()
    {
        commands.Clear();
        commands.AddRange(building);
    }

    /// <summary>As <see cref="FlyingCar.Engine.Gui.DrawTexture"/> does, for code that holds its engine's GUI already.</summary>
    public void DrawTexture(Rect rect, Texture2D? texture) =>
        Add(new GuiCommand(GuiCommandKind.Texture, rect, texture, null, Tint));

    internal void Add(GuiCommand cmd)
    {
        if (CurrentPass == GuiPass.Repaint && building.Count < 4096)
            building.Add(cmd);
    }

    internal bool ReleasedInside(Rect r)
    {
        if (CurrentPass != GuiPass.Repaint)
            return false;
        var ps = engine.Input.Pointers;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].Released && r.Contains(ps[i].Position))
                return true;
        return false;
    }
}
