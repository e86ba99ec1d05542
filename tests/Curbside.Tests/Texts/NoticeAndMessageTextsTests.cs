/*
 * Checks the wording of the save notice and of the second-copy message against the live store, the
 * folder lock and the text tables. Notice tests go from a reason through its text key to the
 * worded notice, once with a store whose file is really locked. Message tests write a settings
 * file into a scratch folder and ask GameMode for the texts. The Turkish table is shared and only
 * read, while xUnit builds a new instance, and so a new folder, for each test case.
 */
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.State;
using Curbside.Tests.State;

namespace Curbside.Tests.Texts;

/// <summary>
/// The two texts shown outside the scenes' own builders: the save store's "not being saved" notice
/// (drawn over every scene) and the message a second copy of the game shows before any scene exists.
/// Both are in both languages; the English reads exactly as the store and the lock word it.
/// </summary>
public sealed class NoticeAndMessageTextsTests : IDisposable
{
    private static readonly TextTable Turkish = TextTable.ForLanguage("tr");
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// One row per key of the store's own reason table, so a reason added there is tested here
    /// without a new row.
    /// </summary>
    public static TheoryData<string> Reasons() => new(SaveReasons.PlayerReasonKeys.Keys);

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Every_reason_the_store_gives_has_its_English_as_the_store_words_it_and_a_Turkish(string reason)
    {
        // The dictionary runs from the English reason to the text-table key, so the same string
        // serves as lookup key and as expected English wording.
        string key = SaveReasons.PlayerReasonKeys[reason];
        Assert.True(TextTable.English.Has(key), $"{key} is not in the English table");
        Assert.True(Turkish.Has(key), $"{key} is not in the Turkish table");
        Assert.Equal(SaveStore.NoticePrefix + reason, SaveNoticeText.Word(reason, TextTable.English));
        string turkish = SaveNoticeText.Word(reason, Turkish);
        Assert.StartsWith("İlerleme kaydedilmiyor: ", turkish);
        // A reason that found no translation would come through in English behind the Turkish
        // prefix, which the prefix check alone would pass.
        Assert.DoesNotContain(reason, turkish);
    }

    [Fact]
    public void A_store_that_cannot_write_shows_its_notice_in_the_chosen_language_and_clears_it_when_writing_works_again()
    {
        string path = _folder.File("curbside.db");
        using var store = SaveStore.Open(path, null, TimeSpan.FromSeconds(1));
        var shown = new SaveNoticeText();
        store.setInt(Keys.Para, 1000);
        Assert.Null(shown.For(store, Turkish));

        using (var blocker = TempFolder.Connect(path))
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without changing a row, so the
            // store's next write meets a file held by another connection. That write does not
            // throw; the failure shows in Notice.
            TempFolder.Execute(blocker, "BEGIN IMMEDIATE;");
            store.setInt(Keys.Para, 2000);

            Assert.Equal("Progress is not being saved: another program is holding the save file", store.Notice);
            Assert.Equal("İlerleme kaydedilmiyor: kayıt dosyasını başka bir program tutuyor", shown.For(store, Turkish));
            // The same SaveNoticeText is asked again in another language while the notice stands,
            // so an answer kept from the Turkish call would fail here.
            Assert.Equal(store.Notice, shown.For(store, TextTable.English));
            TempFolder.Execute(blocker, "ROLLBACK;");
        }

        // The lock must be gone before this write, since it is after a write that succeeds that
        // the notice is expected to be null again.
        store.setInt(Keys.SeciliArac, 1);
        Assert.Null(shown.For(store, Turkish));
    }

    /// <summary>
    /// Only the reason falls back to the given words; the prefix still comes from the Turkish
    /// table.
    /// </summary>
    [Fact]
    public void A_reason_the_tables_do_not_know_is_shown_as_the_store_gave_it() =>
        Assert.Equal("İlerleme kaydedilmiyor: something new", SaveNoticeText.Word("something new", Turkish));

    /// <summary>
    /// The rows cover, in order: a plain code, one with spaces and capitals beside a badly typed
    /// width, English, a language answered in English, a number as language, no language, JSON cut
    /// short, an array as root, and no file.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"tr\" }", "Curbside zaten çalışıyor", "Tamam")]
    [InlineData("{ \"language\": \" TR \", \"width\": \"wide\" }", "Curbside zaten çalışıyor", "Tamam")]
    [InlineData("{ \"language\": \"en\" }", "Curbside is already running", "OK")]
    [InlineData("{ \"language\": \"de\" }", "Curbside is already running", "OK")]
    [InlineData("{ \"language\": 7 }", "Curbside is already running", "OK")]
    [InlineData("{ \"width\": 1280 }", "Curbside is already running", "OK")]
    [InlineData("{ \"language\": \"tr\"", "Curbside is already running", "OK")]
    [InlineData("[\"tr\"]", "Curbside is already running", "OK")]
    [InlineData(null, "Curbside is already running", "OK")]
    public void The_second_copy_s_message_speaks_the_settings_language_and_English_when_it_cannot_be_read(string? settings, string heading, string ok)
    {
        string data = _folder.File("data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "settings.json");
        if (settings != null) File.WriteAllText(file, settings);

        var texts = GameMode.SecondCopyTexts(file, data);

        Assert.Equal(heading, texts.Heading);
        Assert.Equal(ok, texts.Ok);
        Assert.Contains(data, texts.Text);
        // nothing written or moved: the first copy owns the folder
        Assert.Equal(settings == null ? [] : ["settings.json"], Directory.GetFiles(data).Select(Path.GetFileName));
        // The name check above would miss a file rewritten in place, for example with " TR "
        // tidied to "tr", so the content is compared too.
        if (settings != null) Assert.Equal(settings, File.ReadAllText(file));
    }

    [Fact]
    public void The_second_copy_s_English_message_is_the_one_the_console_prints_and_the_Turkish_is_its_own()
    {
        string data = _folder.File("data");
        // Both locks are taken in this process, and the first must stay undisposed while the
        // second is tried. The second Acquire returns an object that reports InUse instead of
        // throwing.
        using var first = DataFolderLock.Acquire(data);
        using var second = DataFolderLock.Acquire(data);
        Assert.True(second.InUse);
        Assert.Equal(second.InUseMessage, TextTable.English.T("second_copy.text", second.Folder));

        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"language\": \"tr\" }");
        var turkish = GameMode.SecondCopyTexts(Path.Combine(data, "settings.json"), second.Folder);
        Assert.Equal(Turkish.T("second_copy.text", second.Folder), turkish.Text);
        // If the Turkish table lacked this key, both sides of the comparison above could be the
        // same English text; this line rules that out.
        Assert.NotEqual(second.InUseMessage, turkish.Text);
        Assert.StartsWith("Curbside " + second.Folder + " veri klasörüyle zaten çalışıyor.", turkish.Text);
    }
}
