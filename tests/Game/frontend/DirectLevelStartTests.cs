using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Starting straight in a level, past the menu, on a fresh data folder each time.</summary>
public sealed class DirectLevelStartTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "flyingcar-direct-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    /// <summary>
    /// Filled in by the scene builder, so it stays 0 until a level scene has been built.
    /// </summary>
    private int levelWhenSceneBuilt;

    public DirectLevelStartTests()
    {
        // Static game state outlives an engine, so it is reset before the host exists and again in
        // Dispose; otherwise a level selected by one test would show up in the next.
        ClassWideState.ResetAll();
        Directory.CreateDirectory(dataDirectory);
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory });
        DesktopBindings.Install(host.Engine);
        // A stand-in level scene that notes the level selected when it is built.
        host.RegisterScene(LevelScene.BuildIndex, "Level", _ =>
        {
            levelWhenSceneBuilt = mainmenu.levelSelected;
            new SceneObject("LevelRoot");
        });
    }

    public void Dispose()
    {
        host.Dispose();
        ClassWideState.ResetAll();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a second store on the same file, so it sees only what has been written to disk, not
    /// what the engine holds in memory.
    /// </summary>
    private PreferenceStore StoredPrefs() => new(Path.Combine(dataDirectory, "prefs.dat"));

    [Fact]
    public void A_fresh_install_started_at_level_3_gets_the_first_run_settings_and_level_3()
    {
        // Another engine being current must not receive the settings: the start makes its own engine current.
        using var other = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(dataDirectory, "other") });
        DesktopBindings.Install(other.Engine);
        other.Engine.MakeCurrent();

        // No step is run after Start, so the scene must already be built and active when it
        // returns.
        Assert.Null(DirectLevelStart.Start(host.Engine, 3));

        Assert.Equal(LevelScene.BuildIndex, host.Engine.ActiveSceneIndex);
        Assert.Equal(3, mainmenu.levelSelected);
        Assert.Equal(3, levelWhenSceneBuilt);
        Assert.Equal(1, host.Engine.Prefs.GetInt(PrefKeys.First));
        Assert.Equal(PrefKeys.ControlTilt, host.Engine.Prefs.GetString(PrefKeys.Control));
        Assert.Equal(0, other.Engine.Prefs.GetInt(PrefKeys.First));

        // The set-up is on disk already, as after the menu's first run.
        var stored = StoredPrefs();
        Assert.Equal(1, stored.GetInt(PrefKeys.First));
        Assert.Equal(PrefKeys.ControlTilt, stored.GetString(PrefKeys.Control));
    }

    [Fact]
    public void A_returning_player_keeps_the_steering_chosen()
    {
        // First set to 1 marks the first-run set-up as done; without it Start would write the
        // default steering over the stored choice.
        host.Engine.Prefs.SetInt(PrefKeys.First, 1);
        host.Engine.Prefs.SetString(PrefKeys.Control, PrefKeys.ControlButton);

        DirectLevelStart.Start(host.Engine, 5);

        Assert.Equal(PrefKeys.ControlButton, host.Engine.Prefs.GetString(PrefKeys.Control));
        Assert.Equal(5, levelWhenSceneBuilt);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(MenuScene.LevelCount, null)]
    [InlineData(MenuScene.LevelCount + 1, "level 11 is past the last level (10)")]
    [InlineData(999, "level 999 is past the last level (10)")]
    public void Only_a_level_past_the_last_one_gets_a_note(int level, string? note)
    {
        Assert.Equal(note, DirectLevelStart.Start(host.Engine, level));
        // The note is only a warning: level 11 or 999 is still selected and its scene still built.
        Assert.Equal(level, levelWhenSceneBuilt);
    }

    [Fact]
    public void Level_0_is_refused_before_anything_changes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DirectLevelStart.Start(host.Engine, 0));
        Assert.Equal(0, host.Engine.Prefs.GetInt(PrefKeys.First));
        // An index of -1 shows that no scene was loaded, so the level is checked before both the
        // preferences and the load.
        Assert.Equal(-1, host.Engine.ActiveSceneIndex);
    }
}
