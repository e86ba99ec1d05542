using System.Collections;
using System.Globalization;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Net;
using Curbside.State;

namespace Curbside.Promo;

/// <summary>
/// The rewarding promo panel: the "More games" list that also pays <see cref="RewardAmount"/> into the
/// stored money key for each press that opens a store page, for the first five on this device
/// ("moneyForDownload" counts them). Keeps <see cref="dfmPanel"/> out of view while the list loads,
/// reveals <see cref="dfmButton"/> 2 s after a reply with data, and removes one reward label (tag
/// "moneyText") per reward already paid.
/// </summary>
public sealed class AppSystemX : Component
{
    /// <summary>Most install rewards paid on one device.</summary>
    private const int RewardLimit = 5;

    /// <summary>Store platform of this build: selects the store-link form.</summary>
    public enum myEnum
    {
        Android = PromoProtocol.myEnum.Android,
        iOS = PromoProtocol.myEnum.iOS,
    }

    public string MoneyPrefName = "";
    public int RewardAmount;
    public string moneyTextStr = "";
    public Text moneyText = null!;
    public myEnum Platform;
    public string appSystemURL = "";
    public GameObject dfmPanel = null!;
    public Vector3 kayitdfmpanel;
    public GameObject dfmButton = null!;
    public RectTransform Content = null!;
    public GameObject testAppTemplate = null!;
    public Text status = null!;
    public Text status2 = null!;
    public GameObject[] money = Array.Empty<GameObject>();
    public List<string> appNames = new();
    public List<string> appPackages = new();
    public List<string> appIconLinks = new();
    public List<string> appLinks = new();
    public List<Texture2D> icons = new();
    public bool isBusy;

    /// <summary>How much icon memory this panel's rows hold.</summary>
    private PromoPanelKit.IconBudget _iconBudget = new();

    /// <summary>What a row's button carries: the panel and the row's record index.</summary>
    private sealed class RowClick
    {
        private readonly AppSystemX _panel;
        private readonly int _rank;

        public RowClick(AppSystemX panel, int rank)
        {
            _panel = panel;
            _rank = rank;
        }

        public void Press() => _panel.openMarket(_panel.appPackages[_rank], _panel.appLinks[_rank]);
    }

    protected internal override void OnCopied()
    {
        money = Array.Empty<GameObject>();
        appNames = new List<string>();
        appPackages = new List<string>();
        appIconLinks = new List<string>();
        appLinks = new List<string>();
        icons = new List<Texture2D>();
        isBusy = false;
        _iconBudget = new PromoPanelKit.IconBudget();
    }

    public override void Awake() => moneyText.text = moneyTextStr;

    public override void Start()
    {
        kayitdfmpanel = PromoPanelKit.GetPosition(dfmPanel);
        StartRoutine(getApps());
        PromoPanelKit.SetPosition(dfmPanel, new Vector3(10000f, 0f, 0f));
    }

    private IEnumerator getApps()
    {
        Task<FormReply> request = PromoPanelKit.Http(Engine).postFormReply(appSystemURL, PromoProtocol.GetAppsFields(), Scene.Lifetime);
        yield return request;
        if (request.IsCanceled)
            yield break; // the scene went away

        PromoAppsResult result = PromoPanelKit.ReadCatalogue(request, appSystemURL, (PromoProtocol.myEnum)Platform, Log);
        if (!result.Success)
        {
            status.text = PromoProtocol.FailedFetchStatus;
            yield break;
        }

        Invoke(dfmButtonTimer, 2f);
        foreach (PromoApp app in result.Apps)
        {
            appPackages.Add(app.Package);
            appLinks.Add(app.StoreLink);
            appNames.Add(app.DisplayName);
            appIconLinks.Add(app.IconLink);
        }
        if (appIconLinks.Count > 0)
            StartRoutine(getIcon(0));
    }

    private void dfmButtonTimer() => dfmButton.SetActive(true);

    private IEnumerator getIcon(int rank)
    {
        var click = new RowClick(this, rank);
        var (fetch, download, texture) = PromoPanelKit.FetchIcon(this, appIconLinks[rank]);
        yield return fetch;
        if (fetch.IsCanceled)
            yield break;

        PromoPanelKit.TakeIcon(download, texture, _iconBudget, Log);
        icons.Add(texture);

        Text appText = PromoPanelKit.BuildRow(this, testAppTemplate, Content, texture, appNames[rank], rank, click.Press);
        ButtonControl(appText);
        status.text = "";
        status.GameObject.SetActive(false);
        fixContentHeight();

        if (rank + 1 < appIconLinks.Count)
            StartRoutine(getIcon(rank + 1));
        findTexts();
    }

    private void ButtonControl(Text appText) => appText.text = PromoPanelKit.Shorten(appText.text, 30);

    private void fixContentHeight()
    {
        GridLayout grid = Content.GameObject.GetComponent<GridLayout>()!;
        Content.Height = grid.minHeight + 90f;
    }

    /// <summary>Collects the reward labels shown now and removes the used-up ones 1.5 s later.</summary>
    public void findTexts()
    {
        money = Scene.FindGameObjectsWithTag("moneyText");
        Invoke(destroyTexts, 1.5f);
    }

    /// <summary>Removes one reward label per reward already paid, then puts the panel away.</summary>
    public void destroyTexts()
    {
        int paid = Store.getInt(Keys.moneyForDownload);
        if (paid != 0)
            DestroyLabels(paid);
        dfmPanel.SetActive(false);
        PromoPanelKit.SetPosition(dfmPanel, kayitdfmpanel);
    }

    /// <summary>Destroys entries 0 to count − 1 of <see cref="money"/>; entries the latest search did not find are skipped.</summary>
    private void DestroyLabels(int count)
    {
        int reach = Math.Min(count, money.Length);
        for (int i = 0; i < reach; i++)
        {
            if (money[i] is { } label)
                Destroy(label);
        }
    }

    private void openMarket(string package, string url)
    {
        if (isBusy)
            return;
        isBusy = true;
        status2.text = "Loading...";
        status2.GameObject.SetActive(true);
        StartRoutine(clickApp(package, url));
        Log("uyg linke gidiliyior");
    }

    private IEnumerator clickApp(string package, string url)
    {
        var fields = PromoProtocol.ClickAppFields(package);
        Log("tıklandı sayılıyor.");
        Task<string> report = PromoPanelKit.Http(Engine).postForm(appSystemURL, fields, Scene.Lifetime);
        yield return report;
        if (report.IsCanceled)
            yield break;

        status2.text = "";
        status2.GameObject.SetActive(false);
        isBusy = false;
        PromoPanelKit.Opener(Engine).openUrl(url);

        int paid = Store.getInt(Keys.moneyForDownload);
        DestroyLabels(paid + 1);
        if (Store.getInt(Keys.moneyForDownload) < RewardLimit)
        {
            Store.setInt(Keys.moneyForDownload, Store.getInt(Keys.moneyForDownload) + 1);
            Store.setInt(MoneyPrefName, Store.getInt(MoneyPrefName) + RewardAmount);
        }
        Log(Store.getInt(MoneyPrefName).ToString(CultureInfo.InvariantCulture));
    }

    public void Close() => Scenes.LoadScene("MainMenu");
}
