/*
 * Checks the garage's showroom: the first launch, the money label, browsing and buying trucks, and
 * leaving for a drive. The manager keeps its state in the store, so the tests press controls or
 * write keys, run frames where a label or a delay needs them, and compare the store with what is
 * shown. Opening the garage a second time on the same world stands for the next start. Truck t
 * costs t * 10000, and truck 0 is ready without being bought.
 */
using Curbside.State;
using Curbside.Tests.State;

namespace Curbside.Tests.Garage;

public class ShowroomTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The grant depends on ilkacilis, not on an empty purse: with the key at 1, money of 0 stays 0
    /// at the next start.
    /// </summary>
    [Fact]
    public void A_fresh_store_gets_1000_once_and_shows_truck_0_ready_to_drive()
    {
        _w.Open();

        Assert.Equal(1, _w.Get(Keys.ilkacilis));
        Assert.Equal(1000, _w.Get(Keys.Para));
        Assert.Equal("1000", _w.M.ParaText.text);
        Assert.Equal(0, _w.ShownTruck());
        Assert.Equal("", _w.M.AracFiyatText.text);
        Assert.False(_w.M.KilitBtn.activeSelf());
        Assert.True(_w.M.AltPanel.activeSelf());
        Assert.False(_w.M.Oncekibtn.activeSelf());
        Assert.True(_w.M.Sonrakibtn.activeSelf());
        Assert.Contains("elsecalis", _w.Log);

        // spent down to nothing, the next start grants nothing
        _w.Set(Keys.Para, 0);
        _w.Open();
        Assert.Equal(0, _w.Get(Keys.Para));
        Assert.Equal("0", _w.M.ParaText.text);
    }

    /// <summary>
    /// Deletes just the launch marker from the saved table while the store is relaunched. The next
    /// start then counts as a first one and sets the money to 1000, so 4321 is replaced and not
    /// added to.
    /// </summary>
    [Fact]
    public void Erasing_only_ilkacilis_grants_the_1000_again_over_what_the_money_was()
    {
        _w.Open();
        _w.Set(Keys.Para, 4321);
        _w.Relaunch(db => TempFolder.Execute(db, "DELETE FROM ints WHERE key = 'ilkacilis'"));
        _w.Open();
        Assert.Equal(1000, _w.Get(Keys.Para));
        Assert.Equal(1, _w.Get(Keys.ilkacilis));
    }

    /// <summary>
    /// The label is plain digits without a currency sign or separators; a minus is kept. A frame
    /// must run after the store changes, as the label is refreshed from it then.
    /// </summary>
    [Fact]
    public void The_money_label_follows_the_store_every_frame_with_no_sign_or_grouping()
    {
        _w.Open();
        _w.Set(Keys.Para, -150);
        _w.Frame();
        Assert.Equal("-150", _w.M.ParaText.text);
        _w.Set(Keys.Para, 1234567);
        _w.Frame();
        Assert.Equal("1234567", _w.M.ParaText.text);
    }

    /// <summary>
    /// Browsing stores the selected truck even when it is not owned, and shows a price and the lock
    /// in place of the lower panel. The next control goes at truck 4 and the previous one at truck
    /// 0, so the buttons cannot lead past the ends.
    /// </summary>
    [Fact]
    public void Browsing_from_0_to_4_and_back_stores_each_step_and_hides_the_end_controls()
    {
        _w.Open();
        for (int t = 1; t <= 4; t++)
        {
            _w.Press("Sonrakibtn");
            Assert.Equal(t, _w.Get(Keys.SeciliArac));
            Assert.Equal(t, _w.ShownTruck());
            Assert.Equal("$" + (t * 10000), _w.M.AracFiyatText.text);
            Assert.True(_w.M.KilitBtn.activeSelf());
            Assert.False(_w.M.AltPanel.activeSelf());
            Assert.True(_w.M.Oncekibtn.activeSelf());
            Assert.Equal(t != 4, _w.M.Sonrakibtn.activeSelf());
        }

        // at 4 the next step changes nothing but shows the previous control
        _w.M.SonrakiBtn();
        // The method is called directly because its button is hidden here; the step has to hold
        // the range by itself.
        Assert.Equal(4, _w.Get(Keys.SeciliArac));
        Assert.True(_w.M.Oncekibtn.activeSelf());

        for (int t = 3; t >= 0; t--)
        {
            _w.Press("Oncekibtn");
            Assert.Equal(t, _w.Get(Keys.SeciliArac));
            Assert.Equal(t, _w.ShownTruck());
            Assert.True(_w.M.Sonrakibtn.activeSelf());
            Assert.Equal(t != 0, _w.M.Oncekibtn.activeSelf());
        }
        Assert.Equal("", _w.M.AracFiyatText.text);
        Assert.True(_w.M.AltPanel.activeSelf());

        // at 0 the previous step changes nothing but shows the next control
        _w.M.Sonrakibtn.SetActive(false);
        // The next control was hidden by hand just before, so finding it active proves that this
        // call shows it.
        _w.M.OncekiBtn();
        Assert.Equal(0, _w.Get(Keys.SeciliArac));
        Assert.True(_w.M.Sonrakibtn.activeSelf());
    }

    /// <summary>
    /// The price of truck 2 is 2 * 10000. Exactly 20000 is enough and leaves 0, 25000 leaves 5000,
    /// and 19999 is refused with the money untouched.
    /// </summary>
    [Theory]
    [InlineData(20000, true)]
    [InlineData(19999, false)]
    [InlineData(25000, true)]
    public void Truck_2_is_sold_only_for_its_full_price(int money, bool sold)
    {
        _w.Open();
        _w.Set(Keys.Para, money);
        _w.Press("Sonrakibtn");
        _w.Press("Sonrakibtn");
        _w.Press("KilitBtn");

        // Sold or not, the truck stays selected and on show; only ownership, money and the
        // controls differ.
        Assert.Equal(2, _w.Get(Keys.SeciliArac));
        Assert.Equal(2, _w.ShownTruck());
        if (sold)
        {
            Assert.Equal(1, _w.Get(Keys.Arac2));
            Assert.Equal(money - 20000, _w.Get(Keys.Para));
            Assert.True(_w.M.AltPanel.activeSelf());
            Assert.False(_w.M.KilitBtn.activeSelf());
            Assert.Equal("", _w.M.AracFiyatText.text);
            Assert.False(_w.M.ReklamPanel.activeSelf());
        }
        else
        {
            Assert.Equal(0, _w.Get(Keys.Arac2));
            Assert.Equal(money, _w.Get(Keys.Para));
            Assert.True(_w.M.ReklamPanel.activeSelf());
            Assert.Contains("Reklamizlekazan", _w.Log);
            Assert.True(_w.M.KilitBtn.activeSelf());
        }
    }

    /// <summary>
    /// With 5 in hand the purchase fails and opens the offer, which its own button closes. The
    /// second half writes ownership and selection straight to the store, so the start alone must
    /// show truck 4 with the end control hidden.
    /// </summary>
    [Fact]
    public void A_bought_truck_is_shown_again_at_the_next_start_and_the_offer_panel_closes_itself()
    {
        _w.Set(Keys.ilkacilis, 1);
        _w.Set(Keys.Para, 5);
        _w.Open();
        _w.Press("Sonrakibtn");
        _w.Press("KilitBtn");
        Assert.True(_w.M.ReklamPanel.activeSelf());
        _w.Press("GarageCanvas/ReklamPanel/ReklamKapat");
        Assert.False(_w.M.ReklamPanel.activeSelf());

        _w.Set(Keys.Arac4, 1);
        _w.Set(Keys.SeciliArac, 4);
        _w.Open();
        Assert.Equal(4, _w.ShownTruck());
        Assert.False(_w.M.Sonrakibtn.activeSelf());
        Assert.True(_w.M.Oncekibtn.activeSelf());
        Assert.True(_w.M.AltPanel.activeSelf());
    }

    /// <summary>
    /// Browsing leaves the unowned truck 3 in the store. Coming back from another scene must reset
    /// the key itself to 0, not just the display, or the store would go on naming a truck the
    /// player does not own.
    /// </summary>
    [Fact]
    public void Leaving_for_a_drive_with_an_unowned_truck_shown_comes_back_to_truck_0()
    {
        _w.Open();
        _w.Press("Sonrakibtn");
        _w.Press("Sonrakibtn");
        _w.Press("Sonrakibtn");
        Assert.Equal(3, _w.Get(Keys.SeciliArac));
        _w.Engine.Scenes.LoadScene(2);   // the city's menu control, say
        _w.Open();
        Assert.Equal(0, _w.Get(Keys.SeciliArac));
        Assert.Equal(0, _w.ShownTruck());
        Assert.False(_w.M.Oncekibtn.activeSelf());
    }

    [Theory]
    [InlineData("StartButton", 0)]
    [InlineData("TutorialButton", 1)]
    public void The_start_controls_store_the_tutorial_choice_and_load_the_loading_screen_after_a_tenth_of_a_second(string control, int tutorial)
    {
        // Neither expected value is 7, so both cases prove that the control writes the key.
        _w.Set(Keys.OgreticiMod, 7);
        _w.Open();
        _w.Press("GarageCanvas/AltPanel/" + control);
        Assert.Equal(tutorial, _w.Get(Keys.OgreticiMod));
        _w.Frames(3);                    // 0.05 s
        Assert.Equal(0, _w.Scene.BuildIndex);
        // Seven frames in all make about 0.117 s at 60 a second, just past the tenth of a second,
        // while the three before reach only 0.05 s.
        _w.Frames(4);
        Assert.Equal(1, _w.Scene.BuildIndex);
        // The garage's own load comes first, then exactly one for the loading screen.
        Assert.Equal(new[] { 0, 1 }, _w.Engine.Scenes.LoadRequests);
    }

    /// <summary>
    /// Trucks run from 0 to 4, so 7 is outside the array and Start throws. The engine logs the
    /// failure and goes on with the frames; the launch marker stays 0 because it is written after
    /// the truck display.
    /// </summary>
    [Fact]
    public void A_selected_truck_outside_the_list_stops_the_start_with_a_logged_failure_and_no_crash()
    {
        _w.Set(Keys.SeciliArac, 7);
        _w.Open();
        Assert.Contains(_w.Log, l => l.StartsWith("[engine] AracModfiyeManager.Start failed: IndexOutOfRangeException", StringComparison.Ordinal));
        Assert.Equal(0, _w.Get(Keys.ilkacilis));   // the start ended at the truck display
        _w.Frames(2);                                // the scene keeps running
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Lets the tests read the flag as a method call. It is the object's own flag, so it can be
    /// true under a hidden parent.
    /// </summary>
    public static bool activeSelf(this Curbside.Platform.GameObject o) => o.ActiveSelf;
}
