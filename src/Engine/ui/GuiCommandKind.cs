/*
 * Tags each GuiCommand with what it draws, since one record type serves all kinds.
 */
namespace FlyingCar.Engine;

public enum GuiCommandKind
{
    Texture,
    Button,
    Label,
}
