namespace FlyingCar.Engine;

public sealed class EngineOptions
{
    /// <summary>Folder for settings, logs and host events.</summary>
    public string DataDirectory { get; set; } = UserDataFolder.For("FlyingCar");

    /// <summary>Overrides the preference file inside <see cref="DataDirectory"/>.</summary>
    public string? PreferencesPath { get; set; }

    /// <summary>
    /// The data folder takes no files: the preferences are read and never saved, and nothing else is written
    /// there (logs, host events).
    /// </summary>
    public bool DataFolderReadOnly { get; set; }

    public float PhysicsStep { get; set; } = 1f / 50f;

    /// <summary>Real seconds an asynchronous load takes to reach 0.9.</summary>
    public float AsyncLoadSeconds { get; set; } = 0.5f;
}
