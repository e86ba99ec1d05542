/*
 * Loads a list of apps over HTTP, then adds one row per app through a chain of routines. getApps
 * fills the lists and starts getIcon at rank 0; each getIcon run starts the next after its own row
 * is built, so rows appear in catalogue order. A row's press goes through RowClick to openMarket,
 * which raises isBusy and leaves clickApp to post the click, lower the flag and open the link.
 * Each routine stops as soon as its request comes back cancelled.
 */
using System.Collections;
using Curbside.Platform;
using Curbside.Platform.Net;

namespace Curbside.Promo;

/// <summary>
/// The "More games" panel: fetches the publisher's other apps from the promo catalogue service when it
/// first runs, builds one row per app (icon, shortened name, button) icon by icon in the catalogue's order,
/// and on a row press reports the click and then opens the app's store page.
/// </summary>
public sealed class AppSystem : Component
{
    /// <summary>Store platform of this build: selects the store-link form.</summary>
    public enum myEnum
    {
        /// <summary>
        /// Both values are taken from PromoProtocol.myEnum because getApps casts between the two
        /// enums by number.
        /// </summary>
        Android = PromoProtocol.myEnum.Android,
        iOS = PromoProtocol.myEnum.iOS,
    }

    public myEnum Platform;
    public string appSystemURL = "";
    public RectTransform Content = null!;
    public GameObject testAppTemplate = null!;
    public Text status = null!;
    public Text status2 = null!;
    /// <summary>
    /// These four lists share one index, the app's rank. Changing the order or length of one alone
    /// would pair a row with another app's name, icon or link.
    /// </summary>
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
        private readonly AppSystem _panel;
        private readonly int _rank;

        public RowClick(AppSystem panel, int rank)
        {
            _panel = panel;
            _rank = rank;
        }

        public void Press() => _panel.openMarket(_panel.appPackages[_rank], _panel.appLinks[_rank]);
    }

    /// <summary>
    /// Gives the copy its own lists and icon budget, so rows loaded by one panel are not counted or
    /// indexed in another's.
    /// </summary>
    protected internal override void OnCopied()
    {
        appNames = new List<string>();
        appPackages = new List<string>();
        appIconLinks = new List<string>();
        appLinks = new List<string>();
        icons = new List<Texture2D>();
        isBusy = false;
        _iconBudget = new PromoPanelKit.IconBudget();
    }

    public override void Start() => StartRoutine(getApps());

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

        foreach (PromoApp app in result.Apps)
        {
            appPackages.Add(app.Package);
            appLinks.Add(app.StoreLink);
            appNames.Add(app.DisplayName);
            appIconLinks.Add(app.IconLink);
        }
        // An empty catalogue starts no icon routine, so the status text stays as it was.
        if (appIconLinks.Count > 0)
            StartRoutine(getIcon(0));
    }

    private IEnumerator getIcon(int rank)
    {
        var click = new RowClick(this, rank);
        var (fetch, download, texture) = PromoPanelKit.FetchIcon(this, appIconLinks[rank]);
        yield return fetch;
        if (fetch.IsCanceled)
            yield break;

        // The budget is shared by the panel's whole chain of icons, so earlier rows count towards
        // it.
        PromoPanelKit.TakeIcon(download, texture, _iconBudget, Log);
        icons.Add(texture);

        Text appText = PromoPanelKit.BuildRow(this, testAppTemplate, Content, texture, appNames[rank], rank, click.Press);
        ButtonControl(appText);
        // The first finished row hides the status line; later rows repeat this without effect.
        status.text = "";
        status.GameObject.SetActive(false);
        fixContentHeight();

        // With three links, ranks 0, 1 and 2 run, and the chain ends because 3 < 3 is false.
        if (rank + 1 < appIconLinks.Count)
            StartRoutine(getIcon(rank + 1));
    }

    /// <summary>
    /// Shortens only the row's label; appNames keeps the name as received.
    /// </summary>
    private void ButtonControl(Text appText) => appText.text = PromoPanelKit.Shorten(appText.text, 9);

    private void fixContentHeight()
    {
        GridLayout grid = Content.GameObject.GetComponent<GridLayout>()!;
        // Runs after each row because the grid's minimum height can grow with it: 400 gives a
        // content height of 490.
        Content.Height = grid.minHeight + 90f;
    }

    private void openMarket(string package, string url)
    {
        // A press made while an earlier click is still being reported is dropped, not queued.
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

        // The reply's text is not used; the panel accepts presses again before the link is opened.
        status2.text = "";
        status2.GameObject.SetActive(false);
        isBusy = false;
        PromoPanelKit.Opener(Engine).openUrl(url);
    }

    public void Close() => Scenes.LoadScene("MainMenu");
}
