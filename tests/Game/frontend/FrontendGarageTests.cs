/*
 * Drives the garage dialog through its buttons and checks which car is shown, which buttons are
 * offered and what is stored. Most tests seed coins or a car number, open the garage with
 * OpenGarage, browse with Forward or the back button, and compare the outcome using ShownCar and
 * Buttons. Three stored numbers matter: "carnumber" is the car in use, "carselected" the one being
 * looked at, and "garage.carsOwned" the highest car owned. Browsing onto an owned car puts it in
 * use, while browsing onto one for sale only shows it.
 */
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class FrontendGarageTests
{
    private static readonly string[] Cars = CarModels.Names;

    /// <summary>The menu, waited past its start-up image, with the garage open.</summary>
    private static MenuFixture OpenGarage(int? coins = null, int? carNumber = null)
    {
        // A null argument leaves its key unset, as on a fresh install, which is not the same as
        // seeding 0. Seeding happens before the menu loads, so the garage starts up with these
        // values.
        var f = new MenuFixture(seedPrefs: p =>
        {
            if (coins is int c)
                p.SetInt("coin", c);
            if (carNumber is int n)
                p.SetInt("carnumber", n);
        }).StartAndWait();
        f.Host.Click("GarageButton");
        return f;
    }

    /// <summary>
    /// Gives the number of the active model from 1 to 4, or 0 when none is active, and fails if two
    /// are active at once.
    /// </summary>
    private static int ShownCar(MenuFixture f)
    {
        var g = f.Garage;
        var cars = new[] { g.car1, g.car2, g.car3, g.car4 };
        int shown = 0;
        for (int i = 0; i < 4; i++)
        {
            if (cars[i].ActiveSelf)
            {
                Assert.Equal(0, shown); // exactly one model is active
                shown = i + 1;
            }
        }
        return shown;
    }

    /// <summary>
    /// Uses ActiveSelf, each object's own switch, so the result does not depend on whether the
    /// dialog around it is open. The expected tuples below follow this order: play, lock, buy 2,
    /// buy 3, buy 4, back.
    /// </summary>
    private static (bool play, bool locked, bool buy2, bool buy3, bool buy4, bool back) Buttons(MenuFixture f) => (
        f.ActiveSelf("GaragePlayButton"), f.ActiveSelf("LockSign"),
        f.ActiveSelf("BuyCar2Button"), f.ActiveSelf("BuyCar3Button"), f.ActiveSelf("BuyCar4Button"),
        f.ActiveSelf("GarageBackButton"));

    private static void Forward(MenuFixture f) => f.Host.Click("GarageForwardButton");

    [Fact]
    public void Fresh_install_shows_car_one_to_play_and_car_two_for_sale()
    {
        using var f = OpenGarage();
        // Nothing was seeded, so the garage itself has stored car 1 as the car in use.
        Assert.Equal(1, f.Prefs.GetInt("carnumber"));
        Assert.Equal(1, ShownCar(f));
        Assert.Equal((true, false, false, false, false, false), Buttons(f));
        Assert.Equal("Red Comet", f.Host.Get<Text>("CarName").Content);
        Assert.Equal(1, f.Prefs.GetInt("carselected"));

        Forward(f);
        Assert.Equal(2, ShownCar(f));
        Assert.Equal((false, true, true, false, false, true), Buttons(f));
        Assert.Equal("1000", f.Host.Get<Text>("BuyCar2Price").Content);
        // The car being looked at is stored even though it is locked and not bought.
        Assert.Equal(2, f.Prefs.GetInt("carselected"));
    }

    [Fact]
    public void Garage_start_keeps_a_stored_car_number()
    {
        using var f = new MenuFixture(seedPrefs: p => p.SetInt("carnumber", 3)).Start();
        Assert.Equal(3, f.Prefs.GetInt("carnumber"));
    }

    [Fact]
    public void Buying_car_two_with_1500_coins_leaves_500_and_makes_it_the_car_in_use()
    {
        using var f = OpenGarage(coins: 1500);
        Forward(f);
        f.Host.Click("BuyCar2Button");

        // 1500 coins less the price of 1000 leaves 500, and the bought car goes into use without a
        // further click.
        Assert.Equal(500, f.Prefs.GetInt("coin"));
        Assert.Equal(2, f.Prefs.GetInt("carnumber"));
        Assert.Equal(2, ShownCar(f));
        Assert.Equal((true, false, false, false, false, true), Buttons(f)); // car 1 is still owned: the way back stays
        Assert.Equal(" 500", f.Host.Get<Text>("CoinText").Content);

        // Back to car 1: it is owned, so it becomes the car in use, with its play button; car 2 stays owned.
        f.Host.Click("GarageBackButton");
        // A frame is run after browsing and before the checks, so the car in use and the buttons
        // have had an update to settle.
        f.Host.Step();
        Assert.Equal(1, ShownCar(f));
        Assert.Equal(1, f.Prefs.GetInt("carnumber"));
        Assert.Equal((true, false, false, false, false, false), Buttons(f));
        Forward(f);
        f.Host.Step();
        Assert.Equal(2, ShownCar(f));
        Assert.Equal(2, f.Prefs.GetInt("carnumber"));
        // The play button in place of the purchase button shows that ownership outlasted the
        // switch to car 1, and the unchanged coins show that nothing was paid twice.
        Assert.Equal((true, false, false, false, false, true), Buttons(f)); // no second purchase
        Assert.Equal(500, f.Prefs.GetInt("coin"));
    }

    [Theory]
    [InlineData(3, 1)] // bought car 3, then chose car 1 again: 2 and 3 are chosen without paying, 4 is for sale
    [InlineData(4, 2)]
    public void A_lower_car_chosen_again_stays_chosen_through_a_menu_restart_and_the_higher_ones_stay_owned(int bought, int chosen)
    {
        using var f = new MenuFixture(seedPrefs: p =>
        {
            // The car in use is seeded lower than the highest one owned, the state left by buying
            // a high car and then going back to a lower one.
            p.SetInt("carnumber", chosen);
            p.SetInt("garage.carsOwned", bought);
        }).StartAndWait();
        f.Host.Click("GarageButton");
        f.Host.Step();
        Assert.Equal(chosen, ShownCar(f));
        for (int car = chosen + 1; car <= 4; car++)
        {
            Forward(f);
            f.Host.Step();
            Assert.Equal(car, ShownCar(f));
            bool owned = car <= bought;
            // With car 3 bought and car 1 chosen, browsing to 2 and 3 stores 2 and then 3. Car 4
            // is not owned, so the number stays at 3, the last owned car passed.
            Assert.Equal(owned ? car : bought, f.Prefs.GetInt("carnumber"));
            Assert.Equal(owned, f.ActiveSelf("GaragePlayButton"));
            Assert.Equal(!owned, f.ActiveSelf("LockSign"));
        }
    }

    [Fact]
    public void Buying_car_three_with_1999_coins_is_refused_until_a_browse_button_hides_the_message()
    {
        // The price of car 3 is above 1999, so this amount must be refused with coins, car in use
        // and buttons all unchanged.
        using var f = OpenGarage(coins: 1999);
        Forward(f);
        Forward(f);
        Assert.Equal(3, ShownCar(f));
        Assert.Equal((false, true, false, true, false, true), Buttons(f));

        f.Host.Click("BuyCar3Button");
        var message = f.Host.Get<Text>("PurchaseText");
        Assert.True(message.IsActiveAndEnabled);
        Assert.Equal("Not Enough Funds.......", message.Content);
        Assert.Equal(1999, f.Prefs.GetInt("coin"));
        Assert.Equal(1, f.Prefs.GetInt("carnumber"));
        Assert.Equal((false, true, false, true, false, true), Buttons(f));

        f.Host.Click("GarageBackButton");
        // The message has no timer in this test: no time passes between the refusal and the click
        // that hides it.
        Assert.False(message.IsActiveAndEnabled);
        Assert.Equal(2, ShownCar(f));
    }

    [Fact]
    public void After_buying_car_four_there_is_no_purchase_button()
    {
        // Car 4 costs 3000, so 200 coins are left. It is bought straight from car 1, which shows
        // that cars 2 and 3 need not be bought first.
        using var f = OpenGarage(coins: 3200);
        Forward(f);
        Forward(f);
        Forward(f);
        Assert.Equal(4, ShownCar(f));
        // Car 4 is the last, so there is nothing further to browse to.
        Assert.False(f.ActiveSelf("GarageForwardButton"));
        f.Host.Click("BuyCar4Button");

        Assert.Equal(200, f.Prefs.GetInt("coin"));
        Assert.Equal(4, f.Prefs.GetInt("carnumber"));
        f.Host.Step();
        Assert.Equal(4, ShownCar(f));
        Assert.Equal((true, false, false, false, false, true), Buttons(f));
        Assert.Equal("White Falcon", f.Host.Get<Text>("CarName").Content);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    public void Garage_opens_on_the_car_in_use(int carNumber, int expected)
    {
        using var f = OpenGarage(carNumber: carNumber);
        f.Host.Step(2);
        // 0 and 9 name no car and fall back to car 1, while 2 to 4 open on that very car.
        Assert.Equal(expected, ShownCar(f));
        // An out-of-range number shows car 1 with the play button, as the car in use would; below an owned
        // car the way back stays.
        Assert.Equal((true, false, false, false, false, expected > 1), Buttons(f));
    }

    [Fact]
    public void Out_of_range_car_number_leaves_higher_cars_for_sale()
    {
        using var f = OpenGarage(carNumber: 9);
        Forward(f);
        Assert.Equal(2, ShownCar(f));
        // A number above the range must not count as owning everything: with 9 stored, car 2 is
        // still locked and for sale.
        Assert.Equal((false, true, true, false, false, true), Buttons(f));
    }

    [Fact]
    public void Forward_on_car_four_only_offers_the_way_back()
    {
        using var f = OpenGarage(carNumber: 4);
        f.Host.Step();
        Assert.Equal(4, ShownCar(f));
        // The back button is hidden by hand first, so finding it active afterwards proves that the
        // forward handler turned it on.
        f.Garage.backward.SetActive(false);
        // The handler is called directly, so the test does not need the forward button to be
        // visible on the last car.
        f.Host.Find("GarageForwardButton").GetComponent<forwardButton>()!.onchange();
        Assert.Equal(4, ShownCar(f));
        Assert.True(f.ActiveSelf("GarageBackButton"));
    }

    [Fact]
    public void Browsing_back_from_car_four_brings_the_forward_button_back()
    {
        using var f = OpenGarage();
        Forward(f);
        Forward(f);
        Forward(f);
        f.Host.Click("GarageBackButton");
        Assert.Equal(3, ShownCar(f));
        Assert.True(f.ActiveSelf("GarageForwardButton"));
        Assert.True(f.ActiveSelf("GarageBackButton"));
        // Two more clicks go from car 3 through car 2 to car 1, where the way back has to
        // disappear.
        f.Host.Click("GarageBackButton");
        f.Host.Click("GarageBackButton");
        Assert.Equal(1, ShownCar(f));
        Assert.False(f.ActiveSelf("GarageBackButton"));
        Assert.Equal(1, f.Prefs.GetInt("carselected"));
    }

    [Fact]
    public void Garage_play_button_opens_level_selection()
    {
        using var f = OpenGarage();
        f.Host.Click("GaragePlayButton");
        Assert.True(f.Active("LevelSelection"));
        Assert.False(f.Active("GarageDialog"));
        // The garage's play button reports the same event as starting from the first menu, and it
        // must be the latest one.
        Assert.Equal("StartGame", f.Events[^1]);
    }

    [Fact]
    public void Garage_reports_the_menu_scene_load_when_it_wakes()
    {
        using var f = new MenuFixture().Start();
        // Only the first frame has run here, so the event comes from loading the menu and not from
        // opening the garage.
        Assert.Equal("LoadMainMenu", f.Events[0]);
        Assert.Equal(Cars[0], f.Garage.car1.Name);
    }
}
