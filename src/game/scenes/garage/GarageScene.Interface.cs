using System.Globalization;
using System.Numerics;
using Curbside.Boot;
using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Scenes;

/// <summary>The garage's canvas: the showroom's buttons, the money and the panels, wired to the managers.</summary>
public static partial class GarageScene
{
    private static void Interface(Scene scene, AracModfiyeManager m, BoyaManager boya, ControllerSettingManager schemes, MenuCamera cam)
    {
        var canvas = Ui.Canvas(scene, "GarageCanvas");

        // the 3D view behind every panel: turning the camera only while the pointer is over it
        var view = Ui.Rect(scene, canvas, "ViewArea", 0, 0, Canvas.Width, Canvas.Height);
        view.AddComponent(new Image { color = Color4.Clear, raycastTarget = true });
        var viewButton = view.AddComponent(new Button { Focusable = false });
        viewButton.onPointerEnter.Add(() => cam.MouseOverRectTransform(true));
        viewButton.onPointerExit.Add(() => cam.MouseOverRectTransform(false));

        // money, top left
        var money = Ui.Panel(scene, canvas, "MoneyPanel", 24, 24, 280, 72);
        Ui.Rect(scene, money, "Coin", 16, 16, 40, 40).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Coin, IconColor = UiPalette.CoinShowroom, raycastTarget = false });
        m.ParaText = Ui.Label(scene, money, "ParaText", "0", 68, 0, 200, 72, 48, TextAlign.Left, UiPalette.Ink, bold: true);

        // the shown truck's name
        var titlePanel = Ui.Panel(scene, canvas, "TruckTitle", 440, 24, 400, 72);
        var title = Ui.Label(scene, titlePanel, "TruckName", "", 0, 0, 400, 72, 32, TextAlign.Center, UiPalette.Ink, bold: true);
        int trucksShown = TruckKit.Names.Length;
        var titles = Enumerable.Range(0, trucksShown).Select(t => scene.T("garage.truck_title", scene.T("truck." + t.ToString(CultureInfo.InvariantCulture)), t + 1, trucksShown)).ToArray();
        titlePanel.AddComponent(new GarageTruckTitle { Label = title, Titles = titles });
        // at a large interface size the corners grow into the top row: the title then steps down below them
        var titleRect = titlePanel.GetComponent<RectTransform>()!;
        titlePanel.AddComponent(new KeepBelowNamed { Rect = titleRect, Names = ["GarageCanvas/MoneyPanel", "GarageCanvas/WatchAdForMoney", "GarageCanvas/QuitButton", "GarageCanvas/ControlsButton", "GarageCanvas/SettingsButton"] });

        // top-right controls
        // the two modal panels are made last so they draw over the rest
        GameObject settingsPanel = null!, controlsPanel = null!;
        Ui.IconButton(scene, canvas, "SettingsButton", UiIcon.Gear, 1192, 24, UiPalette.SlateButton, () => { controlsPanel.SetActive(false); settingsPanel.SetActive(!settingsPanel.ActiveSelf); });
        Ui.IconButton(scene, canvas, "ControlsButton", UiIcon.Controls, 1116, 24, UiPalette.SlateButton, () => { settingsPanel.SetActive(false); controlsPanel.SetActive(!controlsPanel.ActiveSelf); });
        // the way out of the game, asked once over everything; Escape with no panel open asks too
        var quit = QuitQuestion.Build(scene, 70);
        quit.AskOnBack = true;
        Ui.Button(scene, canvas, "QuitButton", scene.T("garage.quit"), 1116 - 12 - 120, 24, 120, 64, UiPalette.MutedRed, quit.Open);
        // "More games" sits bottom left with the other promo control ("Free money", beside it once the
        // catalogue answers), labelled, so the top-right corner keeps only the settings icons.
        // Wired by the promo panel when it comes; hidden until then.
        // Both live in "PromoControls", made here so that the modal panels made later draw over them.
        var promoControls = Ui.Rect(scene, canvas, "PromoControls", 0, 0, Canvas.Width, Canvas.Height);
        var moreGames = Ui.Button(scene, promoControls, "MoreGamesButton", scene.T("garage.more_games"), 24, 520, 240, 64, UiPalette.SlateButton, () => { }, InputAction.None, UiIcon.Games);
        moreGames.GameObject.SetActive(false);

        // browsing; the arrows step aside while the shop or the paint palette covers their place
        var browse = Ui.Rect(scene, canvas, "Browse", 0, 0, Canvas.Width, Canvas.Height);
        m.Oncekibtn = Ui.IconButton(scene, browse, "Oncekibtn", UiIcon.ArrowLeft, 24, 318, UiPalette.SlateButton, m.OncekiBtn, InputAction.Previous, 84).GameObject;
        m.Sonrakibtn = Ui.IconButton(scene, browse, "Sonrakibtn", UiIcon.ArrowRight, 1172, 318, UiPalette.SlateButton, m.SonrakiBtn, InputAction.Next, 84).GameObject;

        // the lock over an unowned truck: padlock and price
        var kilit = Ui.Rect(scene, canvas, "KilitBtn", 440, 600, 400, 96);
        kilit.AddComponent(new Image { color = UiPalette.MutedRed, CornerRadius = 12f });
        kilit.AddComponent(new Button()).onClick.Add(m.AracKilit);
        Ui.Rect(scene, kilit, "Padlock", 24, 20, 56, 56).AddComponent(new Image { color = Color4.Clear, Icon = UiIcon.Padlock, IconColor = UiPalette.Ink, raycastTarget = false });
        Ui.Label(scene, kilit, "BuyLabel", scene.T("garage.unlock"), 100, 8, 280, 36, 24, TextAlign.Left, UiPalette.Ink);
        m.AracFiyatText = Ui.Label(scene, kilit, "AracFiyatText", "", 100, 42, 280, 44, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        m.KilitBtn = kilit;

        // paint palette (left) and the shop (right), shown from the bottom panel
        var paintPanel = PaintPanel(scene, canvas, boya);
        var (parcalar, hedef, kutular) = ShopPanel(scene, canvas, m);
        m.ParcalarPanel = parcalar;
        var hideBrowse = canvas.AddComponent(new HideWhileOpen { Target = browse, Panels = [parcalar, paintPanel] });
        m.HedefIcon = hedef;
        m.Kutular = kutular;
        var buy = Ui.Panel(scene, canvas, "BuyPanel", 872, 496, 384, 96);
        m.ParcaFiyatText = Ui.Label(scene, buy, "ParcaFiyatText", "", 16, 0, 156, 96, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        Ui.Button(scene, buy, "BuyButton", scene.T("garage.buy"), 172, 16, 196, 64, UiPalette.Accent, m.BuyButton, InputAction.Buy, UiIcon.Coin);
        buy.SetActive(false);
        m.BuyPanel = buy;
        // the list and the buy panel under it grow together from the bottom-right corner, keeping their gap
        parcalar.GetComponent<RectTransform>()!.ScaleOrigin = new Vector2(1f, 1f);
        buy.GetComponent<RectTransform>()!.ScaleWith = parcalar.GetComponent<RectTransform>();

        // the owned truck's controls, bottom
        var alt = Ui.Panel(scene, canvas, "AltPanel", 24, 600, 1232, 96);
        void Category(string name, string label, float x, UiIcon icon, int category, int boxes) =>
            Ui.Button(scene, alt, name, label, x, 16, 190, 64, UiPalette.SlateButton, () =>
            {
                paintPanel.SetActive(false);
                m.Parcalar(category);
                m.KutuAc(boxes);
            }, InputAction.None, icon);
        Category("EgzozButton", scene.T("garage.exhaust"), 16, UiIcon.Exhaust, 0, 9);
        Category("KorumaButton", scene.T("garage.bull_bar"), 218, UiIcon.BullBar, 1, 5);
        Category("GuneslikButton", scene.T("garage.visor"), 420, UiIcon.SunVisor, 2, 6);
        Ui.Button(scene, alt, "BoyaButton", scene.T("garage.paint"), 622, 16, 170, 64, UiPalette.SlateButton, () =>
        {
            parcalar.SetActive(false);
            m.BuyPanel.SetActive(false);
            m.AracAcici();
            paintPanel.SetActive(!paintPanel.ActiveSelf);
        }, InputAction.None, UiIcon.Paint);
        Ui.Button(scene, alt, "TutorialButton", scene.T("garage.tutorial"), 804, 16, 200, 64, UiPalette.SlateButton, () =>
        {
            m.StartButton(1);
            m.Geciktirsahnegit();
        }, InputAction.None, UiIcon.Flag);
        var drive = Ui.Button(scene, alt, "StartButton", scene.T("garage.drive"), 1016, 16, 200, 64, UiPalette.Accent, () =>
        {
            m.StartButton(0);
            m.Geciktirsahnegit();
        }, InputAction.Confirm, UiIcon.Play);
        // keys and the pad start on the primary action
        scene.Ui.Panels.ScreenFirst = [drive, kilit.GetComponent<Button>()!];
        m.AltPanel = alt;
        // the arrows follow the panels at once, not a frame later
        foreach (var (holder, name) in new[] { (alt, "EgzozButton"), (alt, "KorumaButton"), (alt, "GuneslikButton"), (alt, "BoyaButton"),
                     (parcalar, "ParcalarKapat"), (paintPanel, "BoyaKapat") })
            holder.Find(name)?.GetComponent<Button>()?.onClick.Add(hideBrowse.Refresh);

        // the offer to earn money with a video (its buttons come with the ads)
        var reklam = Ui.Panel(scene, canvas, "ReklamPanel", 400, 170, 480, 320);
        Ui.Label(scene, reklam, "Title", scene.T("garage.offer_title"), 24, 16, 360, 56, 32, TextAlign.Left, UiPalette.Ink, bold: true);
        Ui.Label(scene, reklam, "Hint", scene.T("garage.offer_hint"), 24, 72, 432, 40, 24, TextAlign.Left, UiPalette.Muted);
        Ui.Rect(scene, reklam, "AdButtons", 32, 136, 416, 160);
        var reklamKapat = Ui.IconButton(scene, reklam, "ReklamKapat", UiIcon.Close, 400, 16, UiPalette.SlateButton, () => reklam.SetActive(false));
        reklam.SetActive(false);
        scene.Ui.Panels.Add(reklam, reklamKapat, modal: true);
        m.ReklamPanel = reklam;

        settingsPanel = SettingsPanel.Build(scene, canvas);
        canvas.AddComponent(new SceneReturnTaker());
        controlsPanel = ControlsPanel.Build(scene, canvas, schemes, 30, () => controlsPanel.SetActive(false));
    }
}
