/*
 * Turns the text of a scenario into a list of typed steps and a list of errors, without touching
 * the game. Parse cuts the text into lines, Tokenize cuts a line into words, and ParseStep picks
 * the step by its first word, passing the longer forms on to ParseExpect, ParseWait and
 * ParseExpectLog. The small readers at the end each turn one token into a checked value. They
 * report bad input by throwing LineError, which Parse catches line by line, so one bad line does
 * not hide the errors of later ones. Word counts are checked before words are indexed, an order
 * new steps must keep.
 */
using System.Globalization;
using System.Text;
using Curbside.Platform;


namespace Curbside.Platform.Scenario;

/// <summary>
/// Reads a scenario file: one step a line, <c>#</c> starts a comment (outside quotes), blank lines
/// are skipped. The whole file is read first; any unknown step or malformed line is an error and
/// nothing runs.
/// </summary>
public static class ScenarioParser
{
    /// <summary>
    /// Value no longer has its quotes, so Quoted is what tells the text "true" from the bare word
    /// true, or the scene name "3" from build index 3.
    /// </summary>
    private readonly record struct Token(string Value, bool Quoted);

    /// <summary>
    /// Carries a message from any depth of the parsing up to Parse, which adds the line number. It
    /// is the only exception type caught there.
    /// </summary>
    private sealed class LineError : Exception
    {
        public LineError(string message) : base(message) { }
    }

    /// <summary>
    /// Steps from good lines are returned even when other lines failed, so a caller must check the
    /// script's validity before running it.
    /// </summary>
    public static ScenarioScript Parse(string text)
    {
        var steps = new List<ScenarioStep>();
        var errors = new List<ScenarioError>();
        // Windows line ends are reduced first so that numbering follows the lines seen in an
        // editor. A final newline yields one more empty line, which has no tokens and is skipped.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int number = i + 1;
            try
            {
                var tokens = Tokenize(raw, out string content);
                if (tokens.Count == 0) continue;
                // ParseStep knows neither the line number nor the source text, so both are stamped
                // on its result here. The text comes without its trailing comment.
                var step = ParseStep(tokens) with { Line = number, Text = content };
                steps.Add(step);
            }
            catch (LineError e)
            {
                // Uses the raw line, comment included, because content has no value when Tokenize
                // itself threw.
                errors.Add(new ScenarioError(number, raw.Trim(), e.Message));
            }
        }
        return new ScenarioScript(steps, errors);
    }

    /// <summary>
    /// Splits a line at whitespace and quotes; content receives the trimmed line up to its comment.
    /// For example, press "Play now" # go gives the bare token press, the quoted token Play now,
    /// and the content press "Play now".
    /// </summary>
    private static List<Token> Tokenize(string line, out string content)
    {
        var tokens = new List<Token>();
        var sb = new StringBuilder();
        int i = 0;
        // Moves only when a comment is found; otherwise the content runs to the end of the line.
        int end = line.Length;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Reached only outside quotes, so a # within quoted text is kept. A bare word also
            // stops at #, so press Play#x reads as press Play.
            if (c == '#') { end = i; break; }
            if (c == '"')
            {
                sb.Clear();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i];
                    // A backslash escapes only a quote or another backslash. Before any other
                    // character it is kept as it stands, so C:\new in quotes keeps its backslash.
                    if (q == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (q == '"') { closed = true; i++; break; }
                    sb.Append(q);
                    i++;
                }
                if (!closed) throw new LineError("unterminated quoted text");
                // The closing quote must be followed by whitespace, a comment or the line's end,
                // so "Play"now is an error and not two words.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') throw new LineError("quoted text must be followed by a space");
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            // The character here is no space, quote or #, so the word has at least one character
            // and the outer loop moves on. A quote ends the word too: a"b c" gives the tokens a
            // and b c.
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"' && line[i] != '#') i++;
            tokens.Add(new Token(line[start..i], false));
        }
        content = line[..end].Trim();
        return tokens;
    }

    /// <summary>
    /// Needs at least one token. Each case checks the word count before it reads further tokens;
    /// the count includes the verb, so press NAME is 2. Verbs are matched in lower case only.
    /// </summary>
    private static ScenarioStep ParseStep(List<Token> t)
    {
        string verb = Word(t, 0);
        switch (verb)
        {
            case "scene":
                Count(t, 2, "scene N (a build index or a scene name)");
                return new SceneStep(Scene(t[1]));
            case "press":
                Count(t, 2, "press NAME");
                return new PressStep(Name(t[1]));
            case "down":
            case "up":
                Count(t, 2, $"{verb} NAME");
                return new PointerStep(Name(t[1]), verb == "down");
            case "key":
            {
                Count(t, 3, "key K down|up");
                // Enum.TryParse also accepts numbers, so a word such as 5 would pass as a key; the
                // int.TryParse test rejects it. None is refused because it names no key.
                if (!Enum.TryParse<Key>(t[1].Value, ignoreCase: true, out var key) || key == Key.None || int.TryParse(t[1].Value, out _))
                    throw new LineError($"unknown key '{t[1].Value}' (keys: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
                return Word(t, 2) switch
                {
                    "down" => new KeyStep(key, true),
                    "up" => new KeyStep(key, false),
                    _ => throw new LineError("key K down|up: the last word must be down or up"),
                };
            }
            case "pad":
            {
                Count(t, 3, "pad BUTTON down|up");
                var button = PadButtonNamed(t[1].Value);
                return Word(t, 2) switch
                {
                    "down" => new PadStep(button, true),
                    "up" => new PadStep(button, false),
                    _ => throw new LineError("pad BUTTON down|up: the last word must be down or up"),
                };
            }
            case "stick":
            {
                Count(t, 3, "stick X Y");
                double x = Number(t[1]), y = Number(t[2]);
                // Both limits are allowed. The test is made on the doubles, before they are
                // narrowed to float.
                if (x < -1 || x > 1 || y < -1 || y > 1) throw new LineError("stick X Y: each must be between -1 and 1");
                return new StickStep((float)x, (float)y);
            }
            case "frames":
                Count(t, 2, "frames N");
                return new FramesStep(NonNegativeInt(t[1]));
            case "steps":
                Count(t, 2, "steps N");
                return new FixedStepsStep(NonNegativeInt(t[1]));
            case "seconds":
            {
                Count(t, 2, "seconds S");
                double s = Number(t[1]);
                // The limit is one day, 24 × 3600 = 86400 seconds, both ends included.
                if (s < 0 || s > 24 * 3600) throw new LineError("seconds S: S must be between 0 and 86400");
                return new SecondsStep(s);
            }
            case "set":
                Count(t, 3, "set KEY V");
                return new SetStoreStep(StoreKey(t[1]), Int32(t[2]));
            case "setting":
            {
                Count(t, 3, "setting NAME VALUE");
                string name = t[1].Value;
                // The name must match a known setting exactly, letter case included, so a misspelt
                // one is found before anything runs.
                if (!Curbside.Platform.Settings.SettingsTable.All.Any(x => x.Name == name)) throw new LineError($"setting NAME VALUE: '{name}' is not a setting of settings.json");
                // The JSON type follows how the value was written: true becomes a boolean, 3 a
                // whole number, 0.5 a decimal, and "3" in quotes a string.
                System.Text.Json.Nodes.JsonNode? value = Literal(t[2]).Value switch
                {
                    bool b => System.Text.Json.Nodes.JsonValue.Create(b),
                    string str => System.Text.Json.Nodes.JsonValue.Create(str),
                    long l => System.Text.Json.Nodes.JsonValue.Create(l),
                    double d => System.Text.Json.Nodes.JsonValue.Create(d),
                    var other => System.Text.Json.Nodes.JsonValue.Create(Convert.ToString(other, CultureInfo.InvariantCulture)),
                };
                return new SettingStep(name, value);
            }
            case "fill":
                Count(t, 3, "fill NAME F");
                return new FillStep(Name(t[1]), Single(t[2]));
            case "move":
                // The yaw is optional; when it is left out the step carries null and not 0, so the
                // two remain distinct.
                if (t.Count is not (4 or 5)) throw new LineError("move NAME X Z [YAW]");
                return new MoveStep(Name(t[1]), Coordinate(t[2]), Coordinate(t[3]), t.Count == 5 ? Single(t[4]) : null);
            case "place":
                Count(t, 4, "place NAME at OTHER");
                if (Word(t, 2) != "at") throw new LineError("place NAME at OTHER: the third word must be 'at'");
                return new PlaceStep(Name(t[1]), Name(t[3]));
            case "call":
            {
                if (t.Count < 2) throw new LineError("call TYPE.OPERATION [ARGS]");
                var (type, op) = Dotted(t[1], "call TYPE.OPERATION [ARGS]");
                // ToList makes Literal run now. Left lazy, a bad argument would throw its
                // LineError later, outside the try in Parse that turns it into a line's error.
                var args = t.Skip(2).Select(Literal).ToList();
                return new CallStep(type, op, args);
            }
            case "screenshot":
                Count(t, 2, "screenshot PATH");
                // Only a quoted "" can give an empty path, since a bare word has at least one
                // character.
                return new ScreenshotStep(t[1].Value.Length > 0 ? t[1].Value : throw new LineError("screenshot PATH: the path is empty"));
            case "wait":
                return ParseWait(t);
            case "record":
                Count(t, 3, "record audio FILE");
                if (Word(t, 1) != "audio") throw new LineError("record audio FILE: the second word must be 'audio'");
                return new RecordAudioStep(t[2].Value.Length > 0 ? t[2].Value : throw new LineError("record audio FILE: the path is empty"));
            case "stop":
                Count(t, 2, "stop audio");
                if (Word(t, 1) != "audio") throw new LineError("stop audio: the second word must be 'audio'");
                return new StopAudioStep();
            case "mark":
                Count(t, 3, "mark audio NAME");
                if (Word(t, 1) != "audio") throw new LineError("mark audio NAME: the second word must be 'audio'");
                return new MarkAudioStep(MarkName(t[2]));
            case "expect":
                return ParseExpect(t);
            default:
                throw new LineError($"unknown step '{verb}'");
        }
    }

    /// <summary>
    /// The second word chooses the check, so its arguments start at token 2 and the counts include
    /// both leading words: expect store KEY OP V is 5.
    /// </summary>
    private static ScenarioStep ParseExpect(List<Token> t)
    {
        if (t.Count < 2) throw new LineError("expect WHAT ...");
        string what = Word(t, 1);
        switch (what)
        {
            case "store":
                Count(t, 5, "expect store KEY OP V");
                return new ExpectStoreStep(StoreKey(t[2]), Op(t[3]), Int32(t[4]));
            case "fill":
                Count(t, 5, "expect fill NAME OP F");
                return new ExpectFillStep(Name(t[2]), Op(t[3]), Number(t[4]));
            case "field":
            {
                Count(t, 5, "expect field TYPE.FIELD OP V");
                var (type, field) = Dotted(t[2], "expect field TYPE.FIELD OP V");
                var op = Op(t[3]);
                object value;
                // Only a bare true or false becomes a boolean. In quotes it falls through to
                // Number, which refuses quoted tokens, so a field is compared with a boolean or a
                // number and never with text.
                if (!t[4].Quoted && t[4].Value is "true" or "false")
                {
                    // Booleans have no order here, so < and its kin are refused while parsing.
                    if (op is not (CompareOp.Equal or CompareOp.NotEqual)) throw new LineError("a true/false value can only be compared with == or !=");
                    value = t[4].Value == "true";
                }
                else value = Number(t[4]);
                return new ExpectFieldStep(type, field, op, value);
            }
            case "text":
                Count(t, 4, "expect text NAME \"TEXT\"");
                if (!t[3].Quoted) throw new LineError("expect text NAME \"TEXT\": the text must be in double quotes");
                return new ExpectTextStep(Name(t[2]), t[3].Value);
            case "focus":
                Count(t, 3, "expect focus NAME");
                return new ExpectFocusStep(Name(t[2]));
            case "active":
                Count(t, 4, "expect active NAME true|false");
                return new ExpectActiveStep(Name(t[2]), Bool(t[3], "expect active NAME true|false"));
            case "view":
                // The shows form has 7 words and the other two have 5, so the fourth word is
                // looked at before the count is checked; the t.Count > 3 test keeps that look
                // within the list.
                if (t.Count > 3 && Word(t, 3) == "shows")
                {
                    Count(t, 7, "expect view CAMERA shows NAME OP PERCENT");
                    double percent = Number(t[6]);
                    if (percent is < 0 or > 100) throw new LineError($"'{t[6].Value}' is not a percentage (0 to 100)");
                    return new ExpectShownStep(Name(t[2]), Name(t[4]), Op(t[5]), percent);
                }
                Count(t, 5, "expect view CAMERA clear-to|blocked-to NAME");
                if (Word(t, 3) is not ("clear-to" or "blocked-to")) throw new LineError("expect view CAMERA clear-to|blocked-to NAME, or expect view CAMERA shows NAME OP PERCENT");
                return new ExpectViewStep(Name(t[2]), Name(t[4]), Word(t, 3) == "clear-to");
            case "enabled":
                Count(t, 5, "expect enabled NAME TYPE true|false");
                return new ExpectEnabledStep(Name(t[2]), Name(t[3]), Bool(t[4], "expect enabled NAME TYPE true|false"));
            case "scene":
                Count(t, 3, "expect scene N");
                return new ExpectSceneStep(Scene(t[2]));
            case "log":
                return ParseExpectLog(t);
            case "no":
                // The length test comes first, so the two tokens after it exist. The false passed
                // on marks the line as one that must be absent, where expect log passes true.
                if (t.Count != 4 || Word(t, 2) != "log" || !t[3].Quoted) throw new LineError("expect no log \"LINE\"");
                return new ExpectLogStep(t[3].Value, false);
            case "audio":
            {
                const string usage = "expect audio SOUND level|peak|freq|pan FROM TO OP V";
                Count(t, 8, usage);
                if (t[2].Value.Length == 0) throw new LineError($"{usage}: the sound's name is empty");
                var measure = Word(t, 3) switch
                {
                    "level" => AudioMeasure.Level,
                    "peak" => AudioMeasure.Peak,
                    "freq" => AudioMeasure.Freq,
                    "pan" => AudioMeasure.Pan,
                    _ => throw new LineError($"'{Word(t, 3)}' is not a measure; the form is: {usage}"),
                };
                var from = Moment(t[4]);
                var to = Moment(t[5]);
                // Order can be checked here only when both moments count from the start: 2 to 1 is
                // refused, and so is 2 to 2. With a mark or end in either one, the time is not
                // known while parsing.
                if (from.Mark == null && to.Mark == null && to.Offset <= from.Offset) throw new LineError($"{usage}: TO must come after FROM");
                return new ExpectAudioStep(t[2].Value, measure, from, to, Op(t[6]), Number(t[7]));
            }
            case "loads":
                Count(t, 5, "expect loads N OP COUNT");
                return new ExpectLoadsStep(Scene(t[2]), Op(t[3]), NonNegativeInt(t[4]));
            default:
                throw new LineError($"unknown expectation '{what}' (store, fill, field, text, active, enabled, scene, log, no log, loads, view, audio)");
        }
    }

    /// <summary><c>wait net [SECONDS]</c>: until the game's web requests are done (at most SECONDS of real time).</summary>
    private static ScenarioStep ParseWait(List<Token> t)
    {
        const string usage = "wait net [SECONDS]";
        if (t.Count is < 2 or > 3) throw new LineError(t.Count < 2 ? $"too few words; the form is: {usage}" : $"too many words; the form is: {usage}");
        if (Word(t, 1) != "net") throw new LineError($"unknown wait '{Word(t, 1)}'; the form is: {usage}");
        if (t.Count == 2) return new WaitNetStep(WaitNetStep.DefaultSeconds);
        double s = Number(t[2]);
        // Zero is refused here, unlike in the seconds step; exactly 600 is allowed.
        if (s <= 0 || s > 600) throw new LineError($"{usage}: SECONDS must be more than 0 and at most 600");
        return new WaitNetStep(s);
    }

    /// <summary><c>expect log "A"</c>, or with several lines <c>expect log "A" "B" "C"</c>: all of them, in that order.</summary>
    private static ScenarioStep ParseExpectLog(List<Token> t)
    {
        const string usage = "expect log \"LINE\" [\"LINE\" ...]";
        if (t.Count < 3) throw new LineError($"too few words; the form is: {usage}");
        for (int i = 2; i < t.Count; i++)
            if (!t[i].Quoted) throw new LineError($"{usage}: every line must be in double quotes ('{t[i].Value}' is not)");
        // One line and several lines become different step types; only the second carries an
        // order.
        if (t.Count == 3) return new ExpectLogStep(t[2].Value, true);
        return new ExpectLogInOrderStep(t.Skip(2).Select(x => x.Value).ToArray());
    }

    // ----- pieces -----

    private static string MarkName(Token t)
    {
        // The word end is refused because Moment reads it as the end of the recording, so a mark
        // of that name could not be told apart from it.
        if (!IsMarkName(t.Value, t.Quoted) || t.Value == AudioTime.End)
            throw new LineError($"'{t.Value}' is not a mark name (letters, digits and _, starting with a letter; not 'end')");
        return t.Value;
    }

    /// <summary>
    /// Moment splits at + and -, so a mark may contain neither. The length test must stay ahead of
    /// v[0]. Letters of any alphabet count, not only a to z.
    /// </summary>
    private static bool IsMarkName(string v, bool quoted) =>
        !quoted && v.Length > 0 && char.IsLetter(v[0]) && v.All(c => char.IsLetterOrDigit(c) || c == '_');

    /// <summary>A moment of a recording: <c>S</c> seconds from its start, <c>MARK</c>, <c>MARK+S</c>, <c>MARK-S</c>, <c>end</c>, <c>end-S</c>.</summary>
    private static AudioTime Moment(Token t)
    {
        string v = t.Value;
        // A plain number is tried first, so 1e-3 is read as 0.001 seconds and not as a mark 1e
        // with an offset of -3.
        if (!t.Quoted && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s))
            return s >= 0 ? new AudioTime(null, s) : throw new LineError($"'{v}': a moment of the recording cannot be negative");
        // The search starts at the second character, because a sign in first place would leave no
        // mark before it.
        int sign = v.IndexOfAny(['+', '-'], 1);
        string mark = sign < 0 ? v : v[..sign];
        double offset = 0;
        // The slice keeps its sign, so the offset comes out signed: go+1.5 gives mark go and 1.5,
        // end-2 gives end and -2. A mark with no sign keeps offset 0.
        if (sign >= 0 && !(double.TryParse(v[sign..], NumberStyles.Float, CultureInfo.InvariantCulture, out offset) && double.IsFinite(offset)))
            throw new LineError($"'{v}' is not a moment (S, MARK, MARK+S, MARK-S, end or end-S)");
        // end is let through by name, since the mark rules alone do not set it apart. Whether any
        // other mark is set somewhere in the script is not checked here.
        if (mark != AudioTime.End && !IsMarkName(mark, t.Quoted)) throw new LineError($"'{v}' is not a moment (S, MARK, MARK+S, MARK-S, end or end-S)");
        return new AudioTime(mark, offset);
    }

    /// <summary>
    /// Puts the quotes back on quoted tokens, so "down" in quotes never equals the keyword down,
    /// and error messages show what was written. The index is not checked; call Count or test the
    /// length first.
    /// </summary>
    private static string Word(List<Token> t, int i) => t[i].Quoted ? "\"" + t[i].Value + "\"" : t[i].Value;

    /// <summary>
    /// n counts the leading words as well as the arguments. A mismatch is reported as too few or
    /// too many words, together with the usage text.
    /// </summary>
    private static void Count(List<Token> t, int n, string usage)
    {
        if (t.Count != n) throw new LineError(t.Count < n ? $"too few words; the form is: {usage}" : $"too many words; the form is: {usage}");
    }

    /// <summary>
    /// Checks the form of a name only; whether such an object exists is a matter for the run, when
    /// ScenarioNames looks it up.
    /// </summary>
    private static string Name(Token t)
    {
        if (t.Value.Length == 0) throw new LineError("empty name");
        // an entry number must be one the lists can have
        int open = t.Value.IndexOf('[');
        int close = open < 0 ? -1 : t.Value.IndexOf(']', open);
        // True only when something stands between the brackets. For Slots[12], open is 5 and close
        // is 8, so digits is 12. With no bracket both are -1 and the test fails.
        if (close > open + 1)
        {
            var digits = t.Value.AsSpan(open + 1, close - open - 1);
            // Text that is all digits yet fails to parse must be too large for an int, which is
            // what the message says. Other bracket contents pass, since an object name may contain
            // them.
            if (!digits.ContainsAnyExcept("0123456789") && !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                throw new LineError($"entry [{digits}] of '{t.Value}' is too large: at most [{int.MaxValue}]");
        }
        return t.Value;
    }

    /// <summary>The most a position given to <c>move</c> may lie from the scene's origin, in metres.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// Accepts both limits and compares as a double, before rounding to float.
    /// </summary>
    private static float Coordinate(Token t)
    {
        double v = Number(t);
        if (Math.Abs(v) > MaxCoordinate) throw new LineError($"'{t.Value}' is outside -{MaxCoordinate:0} to {MaxCoordinate:0}");
        return (float)v;
    }

    /// <summary>
    /// The range is tested first because a double too large for a float, such as 1e39, would become
    /// infinity in the cast.
    /// </summary>
    private static float Single(Token t)
    {
        double v = Number(t);
        if (Math.Abs(v) > float.MaxValue) throw new LineError($"'{t.Value}' is too large for a decimal of the game");
        return (float)v;
    }

    private static string StoreKey(Token t)
    {
        if (t.Value.Length == 0) throw new LineError("empty store key");
        return t.Value;
    }

    /// <summary>
    /// A bare whole number is a build index and anything else a scene name, so a scene whose name
    /// is a number must be quoted. One half of the result is set and the other is null.
    /// </summary>
    private static SceneRef Scene(Token t)
    {
        if (!t.Quoted && int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            if (i < 0) throw new LineError("a build index cannot be negative");
            return new SceneRef(i, null);
        }
        if (t.Value.Length == 0) throw new LineError("empty scene name");
        return new SceneRef(null, t.Value);
    }

    /// <summary>
    /// A quoted operator is refused, in line with the other fixed words of the format.
    /// </summary>
    private static CompareOp Op(Token t) => t.Quoted ? throw new LineError("OP must be one of == != < <= > >=") : t.Value switch
    {
        "==" => CompareOp.Equal,
        "!=" => CompareOp.NotEqual,
        "<" => CompareOp.Less,
        "<=" => CompareOp.LessOrEqual,
        ">" => CompareOp.Greater,
        ">=" => CompareOp.GreaterOrEqual,
        _ => throw new LineError($"'{t.Value}' is not a comparison; OP must be one of == != < <= > >="),
    };

    /// <summary>
    /// The pattern "true" or "false" is taken as a whole, so the quote test applies to both words.
    /// Other letter case, such as True, is an error.
    /// </summary>
    private static bool Bool(Token t, string usage) => !t.Quoted && t.Value is "true" or "false"
        ? t.Value == "true"
        : throw new LineError($"'{t.Value}' is not true or false; the form is: {usage}");

    /// <summary>
    /// Culture-independent. A leading sign is allowed; spaces, decimals, separators and values
    /// beyond 32 bits all end in the same error.
    /// </summary>
    private static int Int32(Token t)
    {
        if (!t.Quoted && int.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw new LineError($"'{t.Value}' is not a whole number from -2147483648 to 2147483647");
    }

    private static int NonNegativeInt(Token t)
    {
        int v = Int32(t);
        if (v < 0) throw new LineError($"'{t.Value}' must not be negative");
        return v;
    }

    /// <summary>A pad button by its name in <see cref="PadButton"/> (South, DpadUp, Start, ...) or its label (A, B, X, Y, LB, RB), any case.</summary>
    private static PadButton PadButtonNamed(string name)
    {
        // Labels are tried before enum names, so a word that is the label of one button and the
        // name of another means the label.
        foreach (var b in Enum.GetValues<PadButton>())
            if (b != PadButton.None && string.Equals(ActionTable.ButtonLabel(b), name, StringComparison.OrdinalIgnoreCase)) return b;
        // As with keys, the int.TryParse test keeps out numbers, which Enum.TryParse would accept.
        if (Enum.TryParse<PadButton>(name, ignoreCase: true, out var button) && button != PadButton.None && !int.TryParse(name, out _)) return button;
        throw new LineError($"unknown pad button '{name}' (buttons: A, B, X, Y, LB, RB, LT, RT, Start, Select, or {string.Join(", ", Enum.GetNames<PadButton>().Where(n => n != nameof(PadButton.None)))})");
    }

    /// <summary>
    /// Reads with a point whatever the system's language, so 1,5 is refused while 1.5 and 1e3 pass.
    /// The finite test keeps out NaN and infinity, so the range checks of the callers can rely on
    /// ordinary comparisons.
    /// </summary>
    private static double Number(Token t)
    {
        if (!t.Quoted && double.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
        throw new LineError($"'{t.Value}' is not a number (use a point as the decimal separator)");
    }

    private static (string, string) Dotted(Token t, string usage)
    {
        // Splits at the last dot so that the type may carry its namespace: A.B.Open gives type A.B
        // and member Open. A dot in first or last place would leave one half empty and is refused.
        int dot = t.Value.LastIndexOf('.');
        if (t.Quoted || dot <= 0 || dot == t.Value.Length - 1) throw new LineError($"'{t.Value}' is not TYPE.MEMBER; the form is: {usage}");
        return (t.Value[..dot], t.Value[(dot + 1)..]);
    }

    /// <summary>
    /// The order of the tests decides the type: quoted text, then boolean, then long, then double.
    /// So 3 is a long, 3.0 a double, and a whole number too big for a long falls through to double.
    /// A bare word that is none of these is an error, so text must be quoted.
    /// </summary>
    private static ScenarioValue Literal(Token t)
    {
        if (t.Quoted) return new ScenarioValue(t.Value);
        if (t.Value is "true" or "false") return new ScenarioValue(t.Value == "true");
        if (long.TryParse(t.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return new ScenarioValue(l);
        if (double.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return new ScenarioValue(d);
        throw new LineError($"argument '{t.Value}' is not a number, true/false or a quoted string");
    }
}
