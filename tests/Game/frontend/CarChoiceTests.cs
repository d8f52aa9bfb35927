/*
 * Checks how CarChoice reads the stored car number, on a headless engine whose data folder is new
 * and empty, so no earlier value can leak in. The constructor makes that engine current because
 * CarChoice is called without an engine argument. The theory stores one number, then compares the
 * index, the picked value and the shown objects for it.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The stored "carnumber" read as one of the four cars, or none.</summary>
public sealed class CarChoiceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "flyingcar-carchoice-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public CarChoiceTests()
    {
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        DesktopBindings.Install(host.Engine);
        host.Engine.MakeCurrent();
    }

    public void Dispose()
    {
        host.Dispose();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, -1)]
    [InlineData(-1, -1)]
    public void Stored_number_picks_and_shows_one_of_four_cars_or_leaves_them(int? stored, int index)
    {
        // The null case stores nothing, so it covers a missing key separately from a stored 0;
        // both must give -1.
        if (stored is int n)
            host.Engine.Prefs.SetInt("carnumber", n);

        Assert.Equal(index, CarChoice.Index);
        Assert.Equal(Math.Max(index, 0), CarChoice.IndexOrFirst);
        Assert.Equal(index < 0 ? "none" : "car" + (index + 1), CarChoice.Pick("car1", "car2", "car3", "car4", "none"));

        var cars = new SceneObject[4];
        for (int i = 0; i < cars.Length; i++)
            cars[i] = new SceneObject("car" + (i + 1));
        CarChoice.Show(cars[0], cars[1], cars[2], cars[3]);
        // With 3 stored the index is 2 and only cars[2] stays active. With -1 Show leaves all four
        // active, as they were created.
        for (int i = 0; i < cars.Length; i++)
            Assert.Equal(index < 0 || i == index, cars[i].ActiveSelf);
    }
}
