using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Which of the four cars is in use: the stored "carnumber" (1..4) read once here, as an index 0..3.
/// A stored number that names none of the four leaves every site as it was.
/// </summary>
public static class CarChoice
{
    /// <summary>How many cars the garage sells.</summary>
    public const int Count = 4;

    /// <summary>Index 0..3 of the car in use, or -1 while the stored number names none of the four.</summary>
    public static int Index
    {
        get
        {
            int n = FrameSettings.CarNumber;
            return n is >= 1 and <= Count ? n - 1 : -1;
        }
    }

    /// <summary>The car in use, or the first car while none is stored (a level is always built with one).</summary>
    public static int IndexOrFirst => Math.Max(Index, 0);

    /// <summary>The one of four things that belongs to the car in use; <paramref name="none"/> while no car is chosen.</summary>
    public static T Pick<T>(T car1, T car2, T car3, T car4, T none) => Pick(Index, car1, car2, car3, car4, none);

    /// <summary>As <see cref="Pick{T}(T, T, T, T, T)"/> for an <see cref="Index"/> already read.</summary>
    public static T Pick<T>(int index, T car1, T car2, T car3, T car4, T none) => index switch
    {
        0 => car1,
        1 => car2,
        2 => car3,
        3 => car4,
        _ => none,
    };

    /// <summary>
    /// Shows the model of the car in use and puts the other three away, the shown one first; does nothing
    /// while no car is chosen.
    /// </summary>
    public static void Show(SceneObject car1, SceneObject car2, SceneObject car3, SceneObject car4)
    {
        switch (Index)
        {
            case 0: ShowFirst(car1, car2, car3, car4); break;
            case 1: ShowFirst(car2, car1, car3, car4); break;
            case 2: ShowFirst(car3, car1, car2, car4); break;
            case 3: ShowFirst(car4, car1, car2, car3); break;
        }
    }

    private static void ShowFirst(SceneObject shown, SceneObject a, SceneObject b, SceneObject c)
    {
        shown.SetActive(true);
        a.SetActive(false);
        b.SetActive(false);
        c.SetActive(false);
    }
}
