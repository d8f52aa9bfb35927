using System.Reflection;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The components that only mark a scene object or hold a setting for whoever builds the scene: none of them
/// hooks into the frame or does anything of its own, so carrying one changes nothing in play.
/// </summary>
public class MarkerComponentsTests
{
    public static readonly TheoryData<Type> Markers = new()
    {
        typeof(Info), typeof(imageidsappear), typeof(ObjectSpawner), typeof(OnEnableDisable),
        typeof(boundarydistancecheck), typeof(collisioncheckwithenvironment), typeof(nameOfCar),
        typeof(NewFlyingScript), typeof(buttonsStateCheck), typeof(camrotation), typeof(moveairplanenosoftrotate),
        typeof(moving), typeof(only),
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_marker_overrides_no_engine_hook_and_declares_no_method(Type marker)
    {
        var declared = marker.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
                BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName)
            .Select(m => m.Name);
        Assert.Empty(declared);
        Assert.True(typeof(Component).IsAssignableFrom(marker));
        Assert.Equal(typeof(Component), marker.BaseType);
    }
}
