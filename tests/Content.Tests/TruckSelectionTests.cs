/*
 * Plays through the tractor showroom with prepared coins and ownership lists, then checks the
 * saved values, the buttons, the scene and the log. The list is text with one place per tractor,
 * split by "#", where 1 means owned; place 1 belongs to tractor 1. Tests browse with the next
 * arrow, wait for the tractor to slide into place, then press it or the Buy button; a press on an
 * owned tractor drives off to the loading scene. The chosen level and the position in the showroom
 * are static, so tests set the level name themselves before driving off.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The showroom: choosing, buying and driving off in a tractor, and the ownership list it keeps.</summary>
[Collection("Runtime")]
public sealed class TruckSelectionTests
{
    [Fact]
    public void With_5000_coins_the_next_arrow_and_a_tap_on_tractor_2_buy_it_and_a_second_tap_drives_it()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 5000));
        // The level name is static and normally chosen before the showroom; driving off must pass
        // it on to the loading scene, as the last line checks.
        selectlevel.currentLevelName = "LEVEL3";
        var picker = SelectCar.Instance!;
        // Only coins were saved, so opening the showroom itself must have written the first list,
        // with tractor 1 owned.
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.False(picker.Buy!.ActiveSelf);

        // The next arrow is drawn by the immediate GUI at (1125, 350, 120, 159) in 1280x800 units.
        host.Click(SelectCar.NextRect.Center);
        // clickCount starts from zero, so 1 is tractor 2, while the selected tractor below is
        // numbered from one.
        Assert.Equal(1, SelectCar.clickCount);
        Assert.True(picker.Buy.ActiveSelf);
        host.RunSeconds(3);
        Assert.Equal("$ 5000", picker.truckCost!.Text);

        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(2, GameplayManager.CurrenttracterSelected);
        Assert.False(picker.Buy.ActiveSelf);
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);

        // The second click of a double click is not a drive: the tractor has only just become the player's.
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);
        // After a second's pause the same tap counts as a new press, and now it drives.
        host.RunSeconds(1);
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL3", Loading.levelName);
    }

    // Six clicks on Buy a quarter of a second apart bought tractor 2 and then drove off on the Drive button that took
    // its place: a burst of clicks begun on Buy is no press on Drive, however long it lasts.
    [Theory]
    [InlineData("button")]
    [InlineData("tractor")]
    public void A_burst_of_clicks_on_Buy_buys_once_and_never_drives_off_until_the_player_stops_and_clicks_again(string target)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 40000));
        selectlevel.currentLevelName = "LEVEL1";
        var picker = SelectCar.Instance!;
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        // The point is fixed before the first click, while Buy is still shown; the whole burst
        // then hits the same spot, whatever appears there.
        var at = target == "button" ? Button("Buy").ScreenRect.Center : OnScreen(CentreOf("truck2"));

        for (int i = 0; i < 8; i++)
        {
            host.Click(at);
            host.RunSeconds(0.25f);
        }
        // 40000 less one price of 5000. The clicks after the first must neither pay again nor
        // leave the showroom.
        Assert.Equal(35000, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);
        Assert.True(picker.Drive!.ActiveSelf);
        // Proves that the later clicks really fell on Drive; without this the test could pass
        // because they hit nothing.
        if (target == "button") Assert.True(Button("Drive").ScreenRect.Contains(at), "Drive took the place of Buy");

        // The clicks came 0.25 s apart; a full second without one ends the burst, so the next
        // click is taken as meant.
        host.RunSeconds(1);
        host.Click(at);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL1", Loading.levelName);
    }

    // It reopened on tractor 1 after the player bought and drove tractor 2.
    [Fact]
    public void The_showroom_reopens_on_the_tractor_driven_last()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 5000));
        selectlevel.currentLevelName = "LEVEL1";
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        ClickButton(host, "Buy");
        host.RunSeconds(1);
        ClickButton(host, "Drive");
        Assert.Equal(SceneNames.Loading, host.SceneName);

        // Loads the showroom again on the same host, so the purchase and the tractor last driven
        // carry over from the steps above.
        host.LoadScene(SceneNames.TruckSelection);
        host.Step(2);
        var picker = SelectCar.Instance!;
        Assert.Equal(1, SelectCar.clickCount);
        // camPoints is counted from zero, so index 1 is the view of tractor 2. After only two
        // steps there is no time to slide there, so the view must start in place.
        Assert.True(Vector3.Distance(picker.camPoints[1]!.Transform.Position, picker.Transform.Position) < 0.01f, "the view starts at tractor 2");
        Assert.False(picker.Buy!.ActiveSelf);
        Assert.True(picker.Drive!.ActiveSelf);
    }

    // Browsing never spends coins: a tap on a tractor that is still sliding into view, or a drag across the one on
    // show, is no pick; only a tap on the tractor standing still buys it.
    [Theory]
    [InlineData("sliding")]
    [InlineData("drag")]
    public void A_press_on_a_tractor_that_slides_or_a_drag_across_it_buys_nothing(string how)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 40000));
        host.Click(SelectCar.NextRect.Center);
        if (how == "sliding")
        {
            // At 0.4 s the tractor is still on its way, and the tap lands on it in motion. The
            // three seconds afterwards let it come to rest for the final tap.
            host.RunSeconds(0.4f);
            host.Click(OnScreen(CentreOf("truck2")));
            host.RunSeconds(3);
        }
        else
        {
            host.RunSeconds(3);
            var at = OnScreen(CentreOf("truck2"));
            host.Input.PointerDown(at);
            host.Step(3);
            // Pressing again 120 to the side without a release is a drag that begins on the
            // tractor, which must not count as a tap.
            host.Input.PointerDown(at + new Vector2(120, 0));
            host.Step(3);
            host.Input.PointerUp();
            host.Step(2);
        }
        Assert.Equal(40000, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));

        // The counter-check: the same tap on the standing tractor does buy, so the refusal above
        // was due to the motion and not to a missed target.
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(35000, host.Store.GetInt(SavedKeys.Score));
    }

    // Short, hand-edited or damaged lists: an empty place or a stray "#" must not make a tractor unbuyable.
    [Theory]
    [InlineData("1", "1#1#0#0#0#0#0#0")]
    [InlineData("1#0#1", "1#1#1#0#0#0#0#0")]
    [InlineData("1#0#0#0#0#0#0#0#0#1", "1#1#0#0#0#0#0#0#0#1")]
    [InlineData("0#0", "1#1#0#0#0#0#0#0")]
    [InlineData("1#0#", "1#1#0#0#0#0#0#0")]
    [InlineData("1##1", "1#1#1#0#0#0#0#0")]
    [InlineData("1#x# 1 #0#0#0#0#0#", "1#1#1#0#0#0#0#0")]
    public void A_saved_ownership_list_that_is_short_or_damaged_is_repaired_and_a_purchase_writes_well_formed_places(string stored, string after)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            // The marker says that a list has been stored before, so the showroom works from the
            // text given here and does not write a first list over it.
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetString(SavedKeys.PUR_ID, stored);
            s.SetInt(SavedKeys.Score, 5000);
        });
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf("truck2")));
        // Repair and purchase show up together. In "1##1" the empty second place reads as 0 and
        // the purchase makes it 1, giving 1#1#1 and zeros up to eight places. "0#0" gains tractor
        // 1, " 1 " counts as 1 despite its blanks, x counts as 0, and a list of ten places keeps
        // all ten.
        Assert.Equal(after, host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
    }

    // "1#0#" once left the third place empty: that tractor then said "Not enough coins!" to a rich player.
    [Fact]
    public void After_a_list_with_a_trailing_separator_the_next_tractor_can_be_bought_and_the_log_says_what_was_read()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetString(SavedKeys.PUR_ID, "1#0#");
            s.SetInt(SavedKeys.Score, 100000);
        });
        Assert.Contains("Saved \"PUR_ID\" holds \"1#0#\", which is not a well-formed list of owned tractors; it is read as 1#0#0#0#0#0#0#0.", host.Log.Lines);
        // Two clicks on the arrow lead to tractor 3, whose place is the one left empty by the
        // trailing separator.
        host.Click(SelectCar.NextRect.Center);
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        ClickButton(host, "Buy");
        Assert.Equal("1#0#1#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        // Tractor 3 costs 10000, and the third place alone changes in the list.
        Assert.Equal(90000, host.Store.GetInt(SavedKeys.Score));
        Assert.DoesNotContain("Not enough Coin", host.Log.Lines);
    }

    // A hand-edited or half-restored save: the list is gone but the marker says it was stored.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0#0#0#0#0#0#0#0")]
    public void Tractor_1_is_always_owned_and_drives_at_the_first_press_whatever_the_list_says(string? stored)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            // A null row leaves the list out altogether, while the empty text stores a key without
            // content; the two are told apart further down.
            if (stored is not null) s.SetString(SavedKeys.PUR_ID, stored);
            s.SetInt(SavedKeys.Score, 5000);
        });
        selectlevel.currentLevelName = "LEVEL1";
        Assert.False(SelectCar.Instance!.Buy!.ActiveSelf);

        host.Click(OnScreen(CentreOf("truck1")));

        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL1", Loading.levelName);
        Assert.Equal(5000, host.Store.GetInt(SavedKeys.Score));
        // Driving tractor 1 must not write the list: a key that was missing stays missing.
        // Together with the untouched coins this shows that the press was no purchase.
        Assert.Equal(stored is not null, host.Store.HasKey(SavedKeys.PUR_ID));
        Assert.DoesNotContain("Purchase Successful", host.Log.Lines);
    }

    [Fact]
    public void Buying_after_a_lost_list_writes_back_all_eight_places()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetInt(SavedKeys.Score, 5000);
        });
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf("truck2")));
        // With no list to change, the purchase has to build a whole one: tractor 1 as owned, the
        // new one, and six zeros.
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
    }

    [Fact]
    public void With_4999_coins_Buy_gives_the_notice_on_screen_once_per_two_seconds_and_saves_nothing()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 4999));
        var handler = BikeSelectionHandler.Instance!;
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(1);
        ClickButton(host, "Buy");
        Assert.True(handler.toast!.ActiveSelf);
        // A second click while the notice is still up must not log again, so the count stays at
        // one.
        ClickButton(host, "Buy");
        Assert.Equal(1, host.Log.Count("Not enough Coin"));
        // Just longer than the two seconds the notice stays; after that the next refusal is shown
        // and logged anew.
        host.RunSeconds(2.1f);
        Assert.False(handler.toast.ActiveSelf);
        ClickButton(host, "Buy");
        Assert.Equal(2, host.Log.Count("Not enough Coin"));
        Assert.Equal(4999, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
    }

    [Fact]
    public void Every_showroom_tractor_is_a_distinct_still_model_on_its_own_station()
    {
        using var host = Open(SceneNames.TruckSelection);
        var picker = SelectCar.Instance!;
        var seen = new HashSet<string>();
        // Tractors and their object names count from 1, camPoints from 0, hence the k - 1 below.
        for (int k = 1; k <= Tractors.Count; k++)
        {
            var truck = GameObject.Find($"truck{k}")!;
            var body = truck.GetComponent<Rigidbody>()!;
            // A kinematic body is not moved by gravity or contacts, and the disabled controller
            // keeps the driving keys from reaching it.
            Assert.True(body.IsKinematic);
            Assert.False(truck.GetComponent<VehicleController>()!.Enabled);
            // Add returns false for a name already in the set, so two stations showing the same
            // tractor fail here.
            Assert.True(seen.Add(Tractors.Get(k).Name));
            Assert.NotNull(picker.camPoints[k - 1]);
        }
        var start = GameObject.Find("truck1")!.Transform.Position;
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(start, GameObject.Find("truck1")!.Transform.Position) < 0.01f, "a showroom tractor must not roll away");
    }
}
