/*
 * Checks that the in-memory store acts like a saved game: writes reach the database, outlast a
 * relaunch and stay within their own world. The tests write and read through GameWorld, and go to
 * the database directly where they must see or change it without the store.
 */
using Curbside.State;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.State;

/// <summary>The in-memory store the scene tests play on: the real schema and writes, no file.</summary>
public class InMemoryStoreTests
{
    /// <summary>
    /// Reads the row over a separate connection, so a value held only in the store's memory would
    /// not pass. A missing row gives -1, which none of the tested values equals.
    /// </summary>
    private static int Stored(GameWorld w, string key)
    {
        using var db = w.Connect();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM ints WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return Convert.ToInt32(command.ExecuteScalar() ?? -1);
    }

    [Theory]
    [InlineData("Para", 1000)]
    [InlineData("para", -5)]                 // keys are case-sensitive
    [InlineData("CopToplandi", int.MaxValue)]
    [InlineData("Egzoz03", int.MinValue)]
    public void A_write_goes_through_to_the_database_and_lasts_a_relaunch(string key, int value)
    {
        using var w = new GameWorld();
        w.Set(key, value);
        Assert.Equal(value, Stored(w, key));

        w.Relaunch();
        Assert.Equal(value, w.Get(key));
        // Asks for the spelling that was not written: after "Para" is set, "para" must still give
        // 0, the value of a missing key.
        Assert.Equal(0, w.Get(key == "Para" ? "para" : "Para"));
        Assert.StartsWith(SaveStore.InMemoryPrefix, w.Store.Path);
        Assert.Null(w.Store.RecoveryMessage);
        Assert.Null(w.Store.Notice);
    }

    [Fact]
    public void A_change_made_while_the_app_is_closed_is_what_the_next_launch_reads()
    {
        using var w = new GameWorld();
        w.Set("ilkacilis", 1);
        w.Set("Para", 4321);
        // The callback deletes one row between the two launches, so the new session must read the
        // database again and not reuse earlier values.
        w.Relaunch(db =>
        {
            using var command = db.CreateCommand();
            command.CommandText = "DELETE FROM ints WHERE key = 'ilkacilis'";
            command.ExecuteNonQuery();
        });
        Assert.Equal(0, w.Get("ilkacilis"));
        Assert.Equal(4321, w.Get("Para"));
    }

    [Fact]
    public void Two_worlds_never_share_their_saves_and_a_closed_one_leaves_nothing()
    {
        string name;
        using (var a = new GameWorld())
        using (var b = new GameWorld())
        {
            a.Set("Para", 1);
            Assert.Equal(0, b.Get("Para"));
            Assert.NotEqual(a.StoreName, b.StoreName);
            name = a.StoreName;
        }
        // Opens the name world a used, after both worlds are disposed; the 1 saved there must be
        // gone.
        using var again = SaveStore.OpenInMemory(name);
        Assert.Equal(0, again.getInt("Para"));
    }
}
