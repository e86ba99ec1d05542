/*
 * Drives the garage's accessory shop through its manager and checks the result in the store, on
 * the models and on the panels. Opening a category selects what the boxes stand for; choosing a
 * box then puts that model on the truck and either fits it, when it is owned, or opens the buy
 * panel. Buying stores ownership, takes the price and fits the item. The fitted keys hold a model
 * index that runs on from truck to truck, so the empty exhaust slot is 0, 10 and 20 for trucks 0,
 * 1 and 2.
 */
using Curbside.Garage;
using Curbside.State;

namespace Curbside.Tests.Garage;

public class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so what one test buys or fits
    /// does not reach the next.
    /// </summary>
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Opens the garage past its first launch with the given money and truck (owned).</summary>
    private GarageWorld Open(int money, int truck = 0)
    {
        // Marked as launched before opening, since a first launch would replace the given money
        // with 1000. Truck 0 gets no ownership key because it can be used without one.
        _w.Set(Keys.ilkacilis, 1);
        _w.Set(Keys.Para, money);
        if (truck > 0) _w.Set(Keys.AracKey(truck), 1);
        _w.Set(Keys.SeciliArac, truck);
        return _w.Open();
    }

    private const string Bottom = "GarageCanvas/AltPanel/";

    /// <summary>
    /// Follows one purchase from button to store. The try-on shows model 3 but leaves the fitted
    /// key at 0; only the purchase moves it to 3, and 5000 less the price of 3000 leaves 2000.
    /// </summary>
    [Fact]
    public void Truck_0_tries_on_exhaust_3_then_buys_and_fits_it()
    {
        Open(5000);
        _w.Press(Bottom + "EgzozButton");
        Assert.Equal(0, _w.Get(Keys.GecerliParca));
        Assert.True(_w.M.ParcalarPanel.ActiveSelf);
        Assert.All(_w.M.Kutular, k => Assert.True(k.ActiveSelf));   // boxes 0..9

        _w.M.Kutular[3].GetComponent<Curbside.Platform.Button>()!.Press();
        Assert.True(_w.M.Egzozlar[3].ActiveInHierarchy);
        Assert.Single(_w.M.Egzozlar, e => e.ActiveSelf);
        Assert.True(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal("$3000", _w.M.ParcaFiyatText.text);
        Assert.Equal(0, _w.Get(Keys.GecerliEgzoz));
        // The order of these lines is part of the check: they must be the last three written, with
        // nothing logged after them by the try-on.
        Assert.Equal(new[] { "HangiParca 3", "GecerlKrouma 0", "GecerlEgzozalindimi 0" }, _w.Log.TakeLast(3));

        _w.Press("GarageCanvas/BuyPanel/BuyButton");
        Assert.Equal(1, _w.Get("Egzoz03"));
        Assert.Equal(2000, _w.Get(Keys.Para));
        Assert.False(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal(3, _w.Get(Keys.GecerliEgzoz));
        Assert.DoesNotContain("Aldi Gecerli", _w.Log);
    }

    /// <summary>
    /// The key Koruma12 means truck 1, item 2. Bull bars come in blocks of six, so the fitted index
    /// is 6 * 1 + 2 = 8. The money is 0, which shows that fitting an owned item costs nothing.
    /// </summary>
    [Fact]
    public void Truck_1_choosing_an_owned_bull_bar_fits_it_without_the_buy_panel()
    {
        _w.Set("Koruma12", 1);
        Open(0, truck: 1);
        _w.Press(Bottom + "KorumaButton");
        Assert.Equal(6, _w.M.Kutular.Count(k => k.ActiveSelf));    // boxes 0..5
        _w.M.Kutu(2);
        Assert.False(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal("", _w.M.ParcaFiyatText.text);
        Assert.Equal(8, _w.Get(Keys.GecerliKoruma));
        Assert.True(_w.M.Korumalar[8].ActiveInHierarchy);
        Assert.Equal("GecerlKrouma 8", _w.Log[^2]);
    }

    /// <summary>
    /// Sun visors come in blocks of seven, so truck 3's empty slot is 7 * 3 + 0 = 21. Box 4 is
    /// tried first so that box 0 has an open buy panel to close and a model to take off.
    /// </summary>
    [Fact]
    public void Truck_3_box_0_shows_the_empty_slot_and_fits_nothing()
    {
        Open(0, truck: 3);
        _w.Press(Bottom + "GuneslikButton");
        Assert.Equal(7, _w.M.Kutular.Count(k => k.ActiveSelf));
        _w.M.Kutu(4);
        Assert.True(_w.M.BuyPanel.ActiveSelf);
        _w.M.Kutu(0);
        Assert.True(_w.M.Guneslikler[21].ActiveSelf);
        Assert.Single(_w.M.Guneslikler, g => g.ActiveSelf);
        Assert.Equal("", _w.M.ParcaFiyatText.text);
        Assert.False(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal(21, _w.Get(Keys.GecerliGuneslik));
    }

    /// <summary>
    /// The exhaust labels rise by 1000 per item number, so 999 is one short for item 1. The refusal
    /// leaves the buy panel open beneath the offer, and neither ownership nor the fitted key is
    /// written.
    /// </summary>
    [Fact]
    public void With_999_money_item_1_is_not_sold_and_the_offer_opens()
    {
        Open(999);
        _w.M.Parcalar(0);
        _w.M.Kutu(1);
        _w.M.BuyButton();
        Assert.True(_w.M.ReklamPanel.ActiveSelf);
        Assert.Contains("Yeterli Paran Yok", _w.Log);
        Assert.Equal(0, _w.Get("Egzoz01"));
        Assert.Equal(999, _w.Get(Keys.Para));
        Assert.Equal(0, _w.Get(Keys.GecerliEgzoz));
        Assert.True(_w.M.BuyPanel.ActiveSelf);
    }

    [Fact]
    public void Buying_an_owned_item_again_is_refused_and_keeps_the_money()
    {
        _w.Set("Guneslik02", 1);
        Open(9000);
        _w.M.Parcalar(2);
        _w.M.Kutu(2);
        // Calls the purchase step directly, because choosing an owned box opens no buy panel to
        // press. The 9000 would cover the 2000, so it is ownership that refuses the sale, with the
        // same message and offer as a lack of money.
        _w.M.BuyKayit("Guneslik02", 2000);
        Assert.Equal(9000, _w.Get(Keys.Para));
        Assert.Equal("Yeterli Paran Yok", _w.Log[^1]);
        Assert.True(_w.M.ReklamPanel.ActiveSelf);
    }

    /// <summary>
    /// The fitted key follows what is chosen now, not what was last owned: 2, then 0 while item 5
    /// is only tried on, then 2 again. No purchase is needed for the return, as the money stays at
    /// 0.
    /// </summary>
    [Fact]
    public void Trying_on_an_unowned_exhaust_unfits_the_owned_one_and_choosing_it_again_fits_it_again()
    {
        _w.Set("Egzoz02", 1);
        Open(0);
        _w.M.Parcalar(0);
        _w.M.Kutu(2);
        Assert.Equal(2, _w.Get(Keys.GecerliEgzoz));
        _w.M.Kutu(5);
        Assert.Equal(0, _w.Get(Keys.GecerliEgzoz));
        Assert.True(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal("$5000", _w.M.ParcaFiyatText.text);
        _w.M.Kutu(2);
        Assert.Equal(2, _w.Get(Keys.GecerliEgzoz));
        Assert.False(_w.M.BuyPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    public void Only_exhaust_item_1_writes_Aldi_Gecerli_when_bought(int category, int item, bool logged)
    {
        // Enough money for the items tried here, so the only difference left between the cases is
        // the log line.
        Open(20000);
        _w.M.Parcalar(category);
        _w.M.Kutu(item);
        _w.M.BuyButton();
        Assert.Equal(1, _w.Get(AksesuarKatalog.OwnershipKey(category, 0, item)));
        // On truck 0 the model index equals the item number, so the fitted key can be compared
        // with item as it is.
        Assert.Equal(item, _w.Get(AksesuarKatalog.FittedKey(category)));
        Assert.Equal(logged, _w.Log.Contains("Aldi Gecerli"));
    }

    /// <summary>
    /// Exhaust 4 is owned for truck 0 only. Truck 2's item 4 is model 10 * 2 + 4 = 24, so it is
    /// offered for sale and the fitted key falls back to that truck's empty slot, 20. The stored
    /// bull bar 3 must survive both the start and the try-on.
    /// </summary>
    [Fact]
    public void Each_truck_owns_its_own_items_and_the_other_fitted_keys_stay_put()
    {
        _w.Set("Egzoz04", 1);
        _w.Set(Keys.GecerliKoruma, 3);
        _w.Set("Koruma03", 1);
        Open(0, truck: 2);
        _w.M.Parcalar(0);
        _w.M.Kutu(4);                       // truck 2's exhaust 4 is not truck 0's
        Assert.True(_w.M.BuyPanel.ActiveSelf);
        Assert.Equal(20, _w.Get(Keys.GecerliEgzoz));
        Assert.True(_w.M.Egzozlar[24].ActiveSelf);
        Assert.Equal(3, _w.Get(Keys.GecerliKoruma));
    }

    [Fact]
    public void Opening_a_category_hides_the_buy_panel_shows_its_icon_and_changes_no_fit()
    {
        _w.Set("Egzoz02", 1);
        _w.Set(Keys.GecerliEgzoz, 2);
        Open(0);
        // Chosen before a category is opened, so it acts on the stored category, here exhausts,
        // and opens the buy panel that the first pass of the loop must hide.
        _w.M.Kutu(7);
        for (int c = 0; c < 3; c++)
        {
            _w.M.Parcalar(c);
            Assert.False(_w.M.BuyPanel.ActiveSelf);
            Assert.Same(_w.M.Iconlar[c], _w.M.HedefIcon.GetComponent<Curbside.Platform.Image>()!.sprite);
        }
        // The remainder by 10 is the item's place within its truck's block, and 0 is the empty
        // slot.
        Assert.Equal(0, _w.Get(Keys.GecerliEgzoz) % 10);   // the try-on of 7 fitted nothing
        Assert.Equal(3, _w.M.Iconlar.Length);
        Assert.All(_w.M.Iconlar, i => Assert.Equal(GarageIcons.Size, i.Texture.Width));
    }

    /// <summary>
    /// The argument is the number of the last box to show, not how many: 5 shows six boxes. There
    /// are ten boxes, so 9 is the highest number accepted and 10 runs past the array.
    /// </summary>
    [Fact]
    public void KutuAc_shows_boxes_0_to_the_count_and_a_negative_count_hides_them_all()
    {
        Open(0);
        _w.M.KutuAc(5);
        Assert.Equal(new[] { true, true, true, true, true, true, false, false, false, false }, _w.M.Kutular.Select(k => k.ActiveSelf));
        _w.M.KutuAc(-1);
        Assert.All(_w.M.Kutular, k => Assert.False(k.ActiveSelf));
        Assert.Throws<IndexOutOfRangeException>(() => _w.M.KutuAc(10));
    }

    /// <summary>
    /// Categories run from 0 to 2, so 3 is the first one outside. The label and the buy panel still
    /// answer, as the price shown follows the item number, but the money must not move.
    /// </summary>
    [Fact]
    public void A_category_outside_the_catalogue_tries_nothing_on_and_sells_nothing()
    {
        Open(9000);
        _w.Set(Keys.GecerliParca, 3);
        _w.M.Kutu(2);
        _w.M.BuyButton();
        Assert.Equal(9000, _w.Get(Keys.Para));
        Assert.Equal("$2000", _w.M.ParcaFiyatText.text);
        Assert.True(_w.M.BuyPanel.ActiveSelf);
    }

    [Fact]
    public void The_remembered_choice_is_fitted_again_at_the_next_start_only_when_owned()
    {
        _w.Set("Egzoz06", 1);
        Open(0);
        _w.M.Parcalar(0);
        _w.M.Kutu(6);
        Assert.Equal(6, _w.Get(Keys.GecerliEgzoz));
        // Opening again stands for the next start: the choice has to come back from the store, not
        // from objects left in the scene.
        _w.Open();
        Assert.Equal(6, _w.Get(Keys.GecerliEgzoz));
        Assert.True(_w.M.Egzozlar[6].ActiveInHierarchy);
        Assert.False(_w.M.BuyPanel.ActiveSelf);

        // the same remembered choice on truck 1, where it is not owned: the empty slot
        _w.Set(Keys.Arac1, 1);
        _w.Set(Keys.SeciliArac, 1);
        _w.Open();
        // Truck 1 has no Egzoz16, so its empty slot, 10 * 1 + 0, replaces the remembered 6.
        Assert.Equal(10, _w.Get(Keys.GecerliEgzoz));
    }

    /// <summary>
    /// Closing the list has to put the truck back to what is fitted, so exhaust 9 goes and the
    /// empty slot, model 0, is active again.
    /// </summary>
    [Fact]
    public void Closing_the_list_takes_off_what_was_only_tried_on()
    {
        Open(0);
        _w.Press(Bottom + "EgzozButton");
        _w.M.Kutu(9);
        Assert.True(_w.M.Egzozlar[9].ActiveSelf);
        _w.Press("GarageCanvas/ParcalarPanel/ParcalarKapat");
        Assert.False(_w.M.ParcalarPanel.ActiveSelf);
        Assert.False(_w.M.Egzozlar[9].ActiveSelf);
        Assert.True(_w.M.Egzozlar[0].ActiveSelf);
    }
}

/// <summary>
/// Checks the labels and outlines of the shop's boxes. They are brought up to date as frames run,
/// so a frame is run after a change and before the boxes are read.
/// </summary>
public class ShopBoxTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Boxes_say_owned_for_the_shown_trucks_items_and_outline_the_fitted_one()
    {
        _w.Set(Keys.ilkacilis, 1);
        _w.Set(Keys.Para, 9000);
        _w.Set("Egzoz02", 1);
        _w.Open();
        _w.Press("GarageCanvas/AltPanel/EgzozButton");
        _w.M.Kutu(2);
        _w.Frame();
        string Price(int i) => _w.M.Kutular[i].Find("Price")!.GetComponent<Curbside.Platform.Text>()!.text;
        float Outline(int i) => _w.M.Kutular[i].GetComponent<Curbside.Platform.Image>()!.Outline;
        Assert.Equal("Owned", Price(2));
        Assert.Equal("$3000", Price(3));
        Assert.True(Outline(2) > 0);
        Assert.Equal(0f, Outline(0));

        // Item 2 stays owned but is no longer fitted, so the outline must move to the empty slot:
        // ownership alone draws none.
        _w.M.Kutu(0);
        _w.Frame();
        Assert.True(Outline(0) > 0);
        Assert.Equal(0f, Outline(2));

        // another truck owns nothing yet
        _w.Set(Keys.SeciliArac, 1);
        // Only the store is changed, with no browse button pressed, so the box must look up
        // ownership for the selected truck again. Egzoz02 does not count for truck 1, and the
        // price returns.
        _w.Frame();
        Assert.Equal("$2000", Price(2));
    }
}
