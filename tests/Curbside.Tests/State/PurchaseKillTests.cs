using System.Diagnostics;
using System.Globalization;
using System.Text;
using Curbside.Garage;
using Curbside.State;
using Curbside.Tests.Host;

namespace Curbside.Tests.State;

/// <summary>
/// The game killed (SIGKILL, as a crash or a pulled plug of the process would) in the middle of a stream of
/// purchases, again and again on the same save: no purchase is ever found half saved (an item owned and not
/// paid for, or paid for and not owned), nothing saved before is lost, and the save always opens cleanly.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const int Kills = 12;
    private const int StartMoney = 10_000_000;
    private const int TruckPrice = 10_000; // truck t costs t times this

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    // Every truck, then every accessory of every truck, each bought by its own handler as the garage's controls
    // do. A purchase already made is refused, so a run on a save that has some of them buys only the rest.
    private static string Script()
    {
        // the lock is shown only over a truck not yet owned; over an owned one the press fails and the run goes on
        var s = new StringBuilder($"set {Keys.SeciliArac} 0\nscene 0\nframes 1\n");
        for (int t = 1; t <= 4; t++)
        {
            s.Append("press Sonrakibtn\npress KilitBtn\n");
        }
        foreach (var (key, price) in Accessories())
        {
            s.Append(CultureInfo.InvariantCulture, $"call AracModfiyeManager.BuyKayit \"{key}\" {price}\n");
        }
        return s.ToString();
    }

    private static IEnumerable<(string Key, int Price)> Accessories() =>
        from t in Enumerable.Range(0, AksesuarKatalog.TruckCount)
        from c in Enumerable.Range(0, AksesuarKatalog.CategoryCount)
        from k in Enumerable.Range(1, AksesuarKatalog.ItemCount(c))
        select (AksesuarKatalog.OwnershipKey(c, t, k), AksesuarKatalog.Price(k));

    private static IEnumerable<(string Key, int Price)> Everything() =>
        Enumerable.Range(1, 4).Select(t => (Keys.AracKey(t), TruckPrice * t)).Concat(Accessories());

    private static void Seed(string dbPath)
    {
        foreach (string f in new[] { "", "-wal", "-shm", "-journal" }) File.Delete(dbPath + f);
        using var store = SaveStore.Open(dbPath);
        store.setInt(Keys.ilkacilis, 1);
        store.setInt(Keys.Para, StartMoney);
    }

    // The journal comes and goes with the game's connection.
    private static long Length(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [Fact]
    public void Killing_the_game_during_purchases_never_leaves_one_half_saved()
    {
        string data = _temp.File("data");
        string dbPath = Path.Combine(data, "save.db");
        string script = _temp.File("buy.txt");
        File.WriteAllText(script, Script());
        Directory.CreateDirectory(data);
        Seed(dbPath);

        var random = new Random(7);
        int landed = 0, runs = 0;
        HashSet<string> owned = [];
        int money = StartMoney;
        while (landed < Kills && runs < Kills * 3)
        {
            runs++;
            string wal = dbPath + "-wal";
            long walAtStart = Length(wal);
            // the kill comes after the save has taken a chosen number of pages more: after 1 to ~100 commits
            long killAt = walAtStart + random.Next(1, 100) * 4096L;
            using (var game = GameProcess.Start("--headless", "--data-dir", data, "--scenario", script))
            {
                var guard = Stopwatch.StartNew();
                while (!game.HasExited && guard.Elapsed < GameProcess.Guard && Length(wal) < killAt)
                {
                    Thread.Yield();
                }
                if (!game.HasExited)
                {
                    game.Kill();
                    landed++;
                }
                game.WaitForExit();
            }

            using (var store = SaveStore.Open(dbPath))
            {
                Assert.Null(store.RecoveryMessage);
                var nowOwned = Everything().Where(p => store.getInt(p.Key) == 1).Select(p => p.Key).ToHashSet();
                int spent = Everything().Where(p => nowOwned.Contains(p.Key)).Sum(p => p.Price);
                int para = store.getInt(Keys.Para);
                Assert.True(StartMoney - spent == para,
                    $"run {runs}: {nowOwned.Count} things owned worth {spent}, but the money is {para}, not {StartMoney - spent}");
                Assert.Superset(owned, nowOwned); // nothing bought before was lost
                Assert.True(para <= money, $"run {runs}: the money went back from {money} to {para}");
                owned = nowOwned;
                money = para;
            }
            if (owned.Count == Everything().Count())
            {
                Seed(dbPath); // all bought: start the stream again
                owned = [];
                money = StartMoney;
            }
        }
        Assert.True(landed == Kills, $"only {landed} of {runs} runs were killed before the purchases ended");
    }
}
