/*
 * Checks that an Animator's bool parameters are matched by the characters of their name, for
 * writing as well as reading.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class AnimatorTests
{
    [Fact]
    public void A_parameter_is_found_by_its_name_whatever_string_spells_it_and_unknown_ones_read_false()
    {
        using var fx = new EngineFixture().Scene(_ => { });
        var animator = new SceneObject("car").AddComponent<Animator>();
        animator.SetBool("check1", true);
        animator.SetBool("hover", false);
        string built = new string("check1".ToCharArray()); // the same name, not the same string object
        Assert.True(animator.GetBool(built));
        animator.SetBool(built, false);
        Assert.False(animator.GetBool("check1"));
        animator.SetBool("hover", true);
        Assert.True(animator.GetBool("hover"));
        Assert.False(animator.GetBool("Check1"));
        Assert.False(animator.GetBool("never set"));
        // The ! only quiets the compiler: null still reaches GetBool, which must throw and not
        // read false as it does for an unknown name.
        Assert.Throws<ArgumentNullException>(() => animator.GetBool(null!));
    }
}
