/*
 * Picks the pointer axis a Slider follows; BottomToTop puts MaxValue at the top edge.
 */
namespace FlyingCar.Engine;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}
