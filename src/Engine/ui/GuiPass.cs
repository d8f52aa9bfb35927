/*
 * Names the two GUI passes; GuiSystem records commands and reports releases only in Repaint.
 */
namespace FlyingCar.Engine;

public enum GuiPass
{
    Layout,
    Repaint,
}
