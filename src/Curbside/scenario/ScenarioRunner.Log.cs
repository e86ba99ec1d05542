/*
 * Checks the engine's log for one line, present or absent, or for several lines in order. Both
 * checks read through TakeLogSinceMark, so the lines one expectation has looked at are gone for
 * the next, whether it held or not.
 */
namespace Curbside.Platform.Scenario;

/// <summary>The log expectations: each looks at the lines written since the previous one, then moves the mark to the end.</summary>
public sealed partial class ScenarioRunner
{
    private IReadOnlyList<string> TakeLogSinceMark()
    {
        var lines = _engine.Log.Since(_logMark);
        _logMark = _engine.Log.Count;
        return lines;
    }

    private void ExpectLog(ExpectLogStep e)
    {
        var lines = TakeLogSinceMark();
        bool seen = lines.Contains(e.LogLine);
        if (seen != e.Present)
            throw new Failed(seen ? "that line was written" : lines.Count == 0 ? "no log lines since the previous log expectation" : $"{lines.Count} other lines, the last \"{lines[^1]}\"");
    }

    private void ExpectLogInOrder(ExpectLogInOrderStep e)
    {
        var lines = TakeLogSinceMark();
        if (lines.Count == 0) throw new Failed("no log lines since the previous log expectation");
        // First line still free to match. Other lines may stand between the wanted ones: for A, B
        // against A, x, B it goes 0, 1, 3.
        int at = 0;
        for (int want = 0; want < e.Lines.Count; want++)
        {
            int found = -1;
            for (int i = at; i < lines.Count; i++)
                if (lines[i] == e.Lines[want]) { found = i; break; }
            if (found >= 0) { at = found + 1; continue; }
            if (want == 0)
                throw new Failed($"no \"{e.Lines[0]}\" among {lines.Count} lines, the last \"{lines[^1]}\"");
            if (e.Lines[want] == e.Lines[want - 1])
            {
                // Wanting A, A where A was written once gives 1 written, 2 wanted.
                int written = lines.Count(l => l == e.Lines[want]);
                int wanted = e.Lines.Take(want + 1).Count(l => l == e.Lines[want]);
                throw new Failed($"\"{e.Lines[want]}\" written {written} time{(written == 1 ? "" : "s")}, not {wanted}");
            }
            // The previous wanted line matched at index at - 1, so this looks only at lines before
            // it.
            bool earlier = lines.Take(at - 1).Contains(e.Lines[want]);
            throw new Failed(earlier
                ? $"\"{e.Lines[want]}\" only before \"{e.Lines[want - 1]}\""
                : $"no \"{e.Lines[want]}\" after \"{e.Lines[want - 1]}\" (line {want + 1} of {e.Lines.Count})");
        }
    }
}
