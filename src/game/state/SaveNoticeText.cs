using Curbside.Platform;

namespace Curbside.State;

/// <summary>
/// The save store's "not being saved" notice in the engine's language. The store keeps its English
/// notice for the log; this words the same reason from the text tables, once per change, so drawing
/// it every frame costs nothing.
/// </summary>
public sealed class SaveNoticeText
{
    private SaveStore? _store;
    private TextTable? _table;
    private int _version = -1;
    private string? _text;

    /// <summary>The notice to draw for the engine's store, or null while its progress is being saved.</summary>
    public static string? Of(Engine engine) =>
        engine.Store is SaveStore store ? engine.Service<SaveNoticeText>().For(store, engine.Texts()) : null;

    public string? For(SaveStore store, TextTable texts)
    {
        if (ReferenceEquals(store, _store) && ReferenceEquals(texts, _table) && store.NoticeVersion == _version) return _text;
        _store = store;
        _table = texts;
        _version = store.NoticeVersion;
        _text = store.NotSavingBecause is { } reason ? Word(reason, texts) : null;
        return _text;
    }

    /// <summary>The notice for one reason; a reason the tables do not know is shown as the store gave it.</summary>
    public static string Word(string reason, TextTable texts) =>
        texts.T("save.notice", SaveReasons.PlayerReasonKeys.TryGetValue(reason, out var key) ? texts.T(key) : reason);
}
