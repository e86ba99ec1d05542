using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Platform.Net;
using Curbside.Promo;
using Curbside.State;

namespace Curbside.Scenes;

/// <summary>
/// The garage's two cross-promotion panels: "More games" (<see cref="AppSystem"/>), opened by the garage's
/// MoreGamesButton, and "Free money" (<see cref="AppSystemX"/>), opened by its dfmButton once the catalogue
/// has answered. Both read the catalogue address of this run: the --promo-url option or the settings file,
/// else our own catalogue service started inside the game.
/// </summary>
public static class PromoSetup
{
    /// <summary>Money paid for each of the first five store visits from the "Free money" panel.</summary>
    public const int RewardAmount = 500;

    /// <summary>What both panels' lists say while they load.</summary>
    public static string MoreGamesStatus => TextTable.English["promo.loading_games"];

    private const float Radius = UiSize.Radius, Pad = UiSize.Padding;

    /// <summary>Sort order of the promo panels' canvas above the garage's own.</summary>
    public const int CanvasAbove = 5;

    /// <summary>
    /// Builds both panels on a canvas of their own just above the garage's (so they cover the garage's controls
    /// while open) and wires the garage's controls to them: MoreGamesButton (the garage's, else one made here)
    /// and dfmButton (made here, in <paramref name="controlsParent"/> when given, else on the garage's canvas).
    /// </summary>
    public static void AttachTo(Scene scene, GameObject garageCanvas, GameObject? controlsParent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(garageCanvas);
        string url = CatalogueAddress(scene.Engine);

        GameObject panels = scene.Create("PromoCanvas");
        panels.AddComponent(new Canvas { SortOrder = (garageCanvas.GetComponent<Canvas>()?.SortOrder ?? 0) + CanvasAbove });
        panels.AddComponent(new RectTransform { Width = Canvas.Width, Height = Canvas.Height });

        AppSystem moreGames = BuildMoreGames(scene, panels, url);
        GameObject opener = scene.Find("MoreGamesButton") ?? garageCanvas.FindDeep("MoreGamesButton") ?? MoreGamesControl(scene, garageCanvas);
        opener.SetActive(true);
        Button openerButton = opener.GetComponent<Button>() ?? opener.AddComponent<Button>();
        openerButton.onClick.Add(() => moreGames.GameObject.SetActive(true));

        BuildFreeMoney(scene, controlsParent ?? garageCanvas, panels, url);
    }

    /// <summary>
    /// The catalogue address of this run: the configured one (option or settings), else the address of the
    /// catalogue service started inside the game; "" when neither is to be had (the panels then show their error).
    /// </summary>
    public static string CatalogueAddress(Engine engine)
    {
        if (engine.GetService<PromoSettings>()?.Url is { } configured)
            return configured.AbsoluteUri;
        try
        {
            return EmbeddedPromoCatalog.Ensure(engine).BaseUrl;
        }
        catch (InvalidOperationException e)
        {
            engine.Log.Warn($"promo: the built-in catalogue service could not start: {e.Message}");
            return "";
        }
    }

    /// <summary>The "More games" panel, hidden until its control opens it; the list loads when it first shows.</summary>
    public static AppSystem BuildMoreGames(Scene scene, GameObject parent, string url)
    {
        GameObject root = Ui.Rect(scene, parent, "MoreGamesPanel", 0, 0, Canvas.Width, Canvas.Height);
        Fill(root, UiPalette.Backdrop).CornerRadius = 0;
        // Above the garage's bottom bar, within the safe margins.
        GameObject window = Centred(scene, "Window", root, 880, 540, -54);
        Fill(window, UiPalette.Slate);
        Ui.Label(scene, window, "Title", scene.T("promo.more_games"), Pad, Pad, 700, 56, 48, TextAlign.Left, UiPalette.Ink, bold: true);

        var (content, status, status2) = ListArea(scene, window, 880, 540, scene.T("promo.loading_games"));
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellWidth = 416;
        grid.CellHeight = 112;
        grid.SpacingX = 16;
        grid.SpacingY = 12;

        GameObject template = RowTemplate(scene, window, 416, 112, 120, withReward: false);

        var panel = root.AddComponent<AppSystem>();
        panel.Platform = AppSystem.myEnum.Android;
        panel.appSystemURL = url;
        panel.Content = content;
        panel.testAppTemplate = template;
        panel.status = status;
        panel.status2 = status2;
        var close = CloseControl(scene, window, 880, panel.Close);

        root.SetActive(false);
        scene.Ui.Panels.Add(root, close, modal: true);
        return panel;
    }

    /// <summary>
    /// The "Free money" panel and its dfmButton. The panel runs from the scene's start (its catalogue reply
    /// reveals dfmButton); dfmButton opens it where it was set up.
    /// </summary>
    public static AppSystemX BuildFreeMoney(Scene scene, GameObject controlParent, GameObject panelParent, string url)
    {
        // Bottom left, above the garage's bottom bar, beside "More games": a secondary control with the coin.
        GameObject button = Ui.Rect(scene, controlParent, "dfmButton", 280, 520, 240, 64);
        Fill(button, UiPalette.SlateButton);
        IconChild(scene, button, UiIcon.Coin, UiPalette.Gold);
        Ui.Label(scene, button, "label", scene.T("promo.free_money"), 64, 0, 168, 64, 24, TextAlign.Left, UiPalette.Gold, bold: true);
        var press = button.AddComponent<Button>();
        button.SetActive(false);

        GameObject dfm = Ui.Rect(scene, panelParent, "dfmPanel", 0, 0, Canvas.Width, Canvas.Height);
        Fill(dfm, UiPalette.Backdrop).CornerRadius = 0;
        GameObject window = Centred(scene, "Window", dfm, 960, 560, -56);
        Fill(window, UiPalette.Slate);
        Text header = Ui.Label(scene, window, "moneyText", "", Pad, Pad, 960 - 3 * Pad - 64, 64, 24, TextAlign.Left, UiPalette.Gold, bold: true);

        var (content, status, status2) = ListArea(scene, window, 960, 560, scene.T("promo.loading_games"));
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellWidth = 928;
        grid.CellHeight = 88;
        grid.SpacingY = 10;

        GameObject template = RowTemplate(scene, window, 928, 88, 140, withReward: true);

        GameObject holder = scene.Create("PromoRewards", panelParent);
        var panel = holder.AddComponent<AppSystemX>();
        panel.MoneyPrefName = Keys.Para;
        panel.RewardAmount = RewardAmount;
        panel.moneyTextStr = scene.T("promo.free_money_header", RewardAmount);
        panel.moneyText = header;
        panel.Platform = AppSystemX.myEnum.Android;
        panel.appSystemURL = url;
        panel.dfmPanel = dfm;
        panel.dfmButton = button;
        panel.Content = content;
        panel.testAppTemplate = template;
        panel.status = status;
        panel.status2 = status2;
        // The header and the labels tell how many paid visits are left; none once all are paid.
        window.AddComponent(new RewardsLeft
        {
            Header = header, FullHeader = panel.moneyTextStr, Content = content, Amount = RewardAmount,
            AllPaid = scene.T("promo.free_money_all_paid"), NextOne = scene.Engine.Texts()["promo.free_money_next_one"], NextMany = scene.Engine.Texts()["promo.free_money_next_many"],
        });
        // Not on the panel stack while it waits out of view (it is active there); dfmButton puts it there.
        Button closeFreeMoney = CloseControl(scene, window, 960, panel.Close);

        press.onClick.Add(() =>
        {
            // Before the first tidy-up the panel still waits out of view: bring it to where it was set up.
            PromoPanelKit.SetPosition(dfm, panel.kayitdfmpanel);
            scene.Ui.Panels.Add(dfm, closeFreeMoney, modal: true);
            scene.Ui.Panels.Open(dfm);
        });
        return panel;
    }

    // ---- building blocks ----

    private static (RectTransform Content, Text Status, Text Status2) ListArea(Scene scene, GameObject window, float width, float height, string loading)
    {
        float top = 88, bottom = 56;
        GameObject scroll = Ui.Rect(scene, window, "Scroll", Pad, top, width - 2 * Pad, height - top - bottom);
        var view = scroll.AddComponent<ScrollView>();
        GameObject content = Ui.Rect(scene, scroll, "Content", 0, 0, width - 2 * Pad, 0);
        view.Content = content.GetComponent<RectTransform>();

        Text status = Ui.Label(scene, window, "status", loading, Pad, top, width - 2 * Pad, height - top - bottom, 24, TextAlign.Center, UiPalette.Muted);
        Text status2 = Ui.Label(scene, window, "status2", "", Pad, height - bottom, width - 2 * Pad, bottom - 8, 24, TextAlign.Center, UiPalette.Ink);
        status2.GameObject.SetActive(false);
        return (view.Content!, status, status2);
    }

    /// <summary>A card: icon, name, (the reward label,) and the "Get" button; kept hidden as the copy source.</summary>
    private static GameObject RowTemplate(Scene scene, GameObject parent, float width, float height, float buttonWidth, bool withReward)
    {
        GameObject row = Ui.Rect(scene, parent, "testAppTemplate", 0, 0, width, height);
        Fill(row, UiPalette.Card);
        float icon = height - 16;
        GameObject iconObj = Ui.Rect(scene, row, "icon", 8, 8, icon, icon);
        var image = iconObj.AddComponent<Image>();
        image.raycastTarget = false;
        float nameX = 8 + icon + 16;
        float buttonX = width - 8 - buttonWidth;
        float rewardWidth = withReward ? 120 : 0;
        Ui.Label(scene, row, "appname", "", nameX, 0, buttonX - nameX - rewardWidth - 8, height, 24, TextAlign.Left, UiPalette.Ink, bold: true);
        if (withReward)
        {
            Text reward = Ui.Label(scene, row, "reward", scene.T("promo.reward", RewardAmount), buttonX - rewardWidth - 8, 0, rewardWidth, height, 32, TextAlign.Right, UiPalette.Gold, bold: true);
            reward.GameObject.Tag = "moneyText";
        }
        GameObject button = Ui.Rect(scene, row, "button", buttonX, (height - 64) / 2, buttonWidth, 64);
        Fill(button, UiPalette.Accent);
        button.AddComponent<Button>();
        Ui.Label(scene, button, "label", scene.T("promo.get"), 0, 0, buttonWidth, 64, 32, TextAlign.Center, UiPalette.Ink, bold: true);
        row.SetActive(false);
        return row;
    }

    private static Button CloseControl(Scene scene, GameObject window, float windowWidth, Action close)
    {
        GameObject button = Ui.Rect(scene, window, "CloseButton", windowWidth - Pad - 64, Pad - 4, 64, 64);
        var look = Fill(button, UiPalette.SlateButton);
        look.Icon = UiIcon.Close;
        look.IconColor = UiPalette.Ink;
        var press = button.AddComponent<Button>();
        press.onClick.Add(close);
        return press;
    }

    private static GameObject MoreGamesControl(Scene scene, GameObject canvas)
    {
        GameObject button = Ui.Rect(scene, canvas, "MoreGamesButton", -24, 24, 240, 64);
        var rt = button.GetComponent<RectTransform>()!;
        rt.Anchor = new Vector2(1, 0);
        rt.Pivot = new Vector2(1, 0);
        Fill(button, UiPalette.SlateButton);
        IconChild(scene, button, UiIcon.Games, UiPalette.Ink);
        Ui.Label(scene, button, "label", scene.T("promo.more_games"), 64, 0, 168, 64, 24, TextAlign.Left, UiPalette.Ink, bold: true);
        button.AddComponent<Button>();
        return button;
    }

    private static void IconChild(Scene scene, GameObject button, UiIcon icon, Color4 colour)
    {
        GameObject obj = Ui.Rect(scene, button, "Icon", 16, 12, 40, 40);
        obj.AddComponent(new Image { color = Color4.Clear, Icon = icon, IconColor = colour, raycastTarget = false });
    }

    private static GameObject Centred(Scene scene, string name, GameObject parent, float width, float height, float offsetY)
    {
        GameObject obj = Ui.Rect(scene, parent, name, 0, offsetY, width, height);
        var rt = obj.GetComponent<RectTransform>()!;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return obj;
    }

    private static Image Fill(GameObject obj, Color4 colour)
    {
        var image = obj.AddComponent<Image>();
        image.color = colour;
        image.CornerRadius = Radius;
        return image;
    }
}

/// <summary>
/// Keeps the "Free money" panel honest about what is left to earn. Only the first
/// <see cref="RewardVisits"/> store visits pay (counted under "moneyForDownload"); the panel removes one
/// row label per paid visit, so with seven games two "+$500" labels would stay after the last reward.
/// The header says how many paid visits remain, and once none do, it says so and the labels left
/// on the rows are blanked.
/// </summary>
public sealed class RewardsLeft : Component
{
    /// <summary>Paid visits per device (the panel's own limit).</summary>
    public const int RewardVisits = 5;

    /// <summary>The header once every paid visit is used.</summary>
    public static string AllPaidHeader => TextTable.English["promo.free_money_all_paid"];

    /// <summary>The header's texts (the panel's language): all paid, and what is left ({0} the amount, {1} the visits left).</summary>
    public string AllPaid = AllPaidHeader, NextOne = TextTable.English["promo.free_money_next_one"], NextMany = TextTable.English["promo.free_money_next_many"];

    public Text Header = null!;
    public string FullHeader = "";
    public RectTransform Content = null!;
    public int Amount;

    private int _shownPaid = -1;
    private int _shownRows = -1;

    public override void LateUpdate()
    {
        int paid = Math.Clamp(Store.getInt(Keys.moneyForDownload), 0, RewardVisits);
        int rows = Content.GameObject.Children.Count;
        if (paid == _shownPaid && rows == _shownRows)
            return;
        _shownPaid = paid;
        _shownRows = rows;
        int left = RewardVisits - paid;
        Header.text = paid == 0 ? FullHeader
            : left == 0 ? AllPaid
            : string.Format(Engine.Texts().Culture, left == 1 ? NextOne : NextMany, Amount, left);
        if (left > 0)
            return;
        foreach (var row in Content.GameObject.Children)
            if (row.Find("reward")?.GetComponent<Text>() is { } label)
                label.text = "";
    }
}
