/*
 * Draws a WAV recording as a picture of its loudness by time and frequency. The script reads the
 * samples and the optional list of sounds, sizes the picture from both, and draws into one shared
 * array, pixels, through Put and Blend. Order matters: the spectrum overwrites what lies under it,
 * so the grid and labels come after it and the export last. The exit code is 0 for a written
 * picture, 1 when the export fails and 2 for a wrong number of arguments.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform.Audio;
using Raylib_cs;

// spectrogram FILE.wav OUT.png [FROM TO]: the recording's spectrum (or FROM to TO seconds of it) over time (a log frequency axis from 20 Hz to 11 kHz, 40
// columns a second), with a grid at every second and at 100 Hz, 1 kHz and 10 kHz, and beneath it one lane per sound
// of FILE.sounds.txt (written beside a scenario's recording) showing where that sound was heard.
if (args.Length is not (2 or 4))
{
    Console.Error.WriteLine("usage: Spectrogram FILE.wav OUT.png [FROM TO]");
    return 2;
}
var (rate, channels, samples) = WavFile.Read(args[0]);
int frames = samples.Length / channels;
// Averages the channels of one frame of the interleaved samples. Outside the recording it gives
// silence, which the first column needs: a window centred on sample 0 starts at -2048.
float Mono(long i)
{
    if (i < 0 || i >= frames) return 0f;
    float v = 0f;
    for (int c = 0; c < channels; c++) v += samples[i * channels + c];
    return v / channels;
}

const int Fft = 4096, ColumnsPerSecond = 40, Rows = 360, Left = 60, Top = 16, LaneHeight = 12;
const double Low = 20, High = 11000;
double start = 0, seconds = frames / (double)rate;
if (args.Length == 4)
{
    // FROM is held inside the recording, TO between FROM and its end. The next line still needs
    // seconds as the full length before it becomes the excerpt's length: for a 12 s file, "5 20"
    // gives start 5 and seconds 7.
    start = Math.Clamp(double.Parse(args[2], CultureInfo.InvariantCulture), 0, seconds);
    seconds = Math.Clamp(double.Parse(args[3], CultureInfo.InvariantCulture), start, seconds) - start;
}
// An empty excerpt still gets one column; 7 s make 280.
int columns = Math.Max(1, (int)Math.Ceiling(seconds * ColumnsPerSecond));

var lanes = new List<(string Sound, List<(double From, double To)> Heard)>();
string sounds = Path.ChangeExtension(args[0], ".sounds.txt");
if (File.Exists(sounds))
{
    foreach (var line in File.ReadLines(sounds))
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || parts[0] == AudioRecording.Mix) continue;
        // Times are shifted so that 0 is the start of the excerpt: with FROM 10, a sound heard
        // from 12 to 15 gets 2 to 5.
        double from = double.Parse(parts[1], CultureInfo.InvariantCulture) - start, to = double.Parse(parts[4], CultureInfo.InvariantCulture) - start;
        if (to < 0 || from > seconds) continue;
        int k = lanes.FindIndex(l => l.Sound == parts[0]);
        if (k < 0) { lanes.Add((parts[0], new())); k = lanes.Count - 1; }
        lanes[k].Heard.Add((from, to));
    }
}

int width = Left + columns + 8, height = Top + Rows + 24 + lanes.Count * LaneHeight + 8;
var pixels = new Color[width * height];
Array.Fill(pixels, new Color(18, 20, 24, 255));
void Put(int x, int y, Color c)
{
    if (x >= 0 && y >= 0 && x < width && y < height) pixels[y * width + x] = c;
}

// the spectrum, column by column
var work = new Complex[Fft];
var power = new double[Fft / 2];
double binHz = rate / (double)Fft;
for (int col = 0; col < columns; col++)
{
    Array.Clear(power);
    long centre = (long)((start + col / (double)ColumnsPerSecond) * rate);
    Spectrum.AddPower(Mono, centre - Fft / 2, Fft, power, work);
    for (int row = 0; row < Rows; row++)
    {
        double f0 = Low * Math.Pow(High / Low, (Rows - 1 - row) / (double)Rows);
        double f1 = Low * Math.Pow(High / Low, (Rows - row) / (double)Rows);
        // The row covers bins b0 up to but not including b1: at least one bin, and not bin 0, the
        // constant offset. At 44100 Hz a bin is 10.8 Hz wide, so the lowest row (20 to 20.35 Hz)
        // reads bin 1 alone.
        int b0 = Math.Clamp((int)(f0 / binHz), 1, power.Length - 1), b1 = Math.Clamp((int)Math.Ceiling(f1 / binHz), b0 + 1, power.Length);
        // The band's peak is taken, not its sum, so a tone keeps its level however many bins a row
        // spans.
        double p = 0;
        for (int b = b0; b < b1; b++) p = Math.Max(p, power[b]);
        // a full-scale sine under the Hann window reaches (Fft / 4)^2
        double db = 10 * Math.Log10(p / Math.Pow(Fft / 4.0, 2) + 1e-14);
        // -100 dB and below is black, -10 dB and above the palest. The 1e-14 keeps the logarithm
        // finite for silence.
        Put(Left + col, Top + row, Heat((db + 100) / 90));
    }
}

// the grid: seconds across, 100 Hz / 1 kHz / 10 kHz up
var grid = new Color(255, 255, 255, 70);
for (int s = 0; s <= seconds; s++)
{
    int x = Left + s * ColumnsPerSecond;
    for (int y = Top; y < Top + Rows; y += s % 10 == 0 ? 1 : 3) Blend(x, y, grid);
    if (s % 5 == 0) Text(((int)start + s).ToString(CultureInfo.InvariantCulture), x - 3, Top + Rows + 4);
}
foreach (var (hz, label) in new[] { (100.0, "100"), (1000.0, "1K"), (10000.0, "10K") })
{
    // The inverse of the row formula above: 1 kHz gives 359 - 223.2, so row 136, whose band runs
    // from about 997 to 1014 Hz.
    int y = Top + (int)Math.Round(Rows - 1 - Rows * Math.Log(hz / Low) / Math.Log(High / Low));
    for (int x = Left; x < Left + columns; x += 3) Blend(x, y, grid);
    Text(label, 8, y - 4);
}
Text("HZ", 8, Top + Rows - 8);
Text("S", Left + columns - 8, Top + Rows + 14);

// one lane per sound: where it was heard
for (int k = 0; k < lanes.Count; k++)
{
    int y = Top + Rows + 24 + k * LaneHeight;
    var colour = Lane(k);
    Text(lanes[k].Sound.ToUpperInvariant(), 2, y + 2, 1);
    foreach (var (from, to) in lanes[k].Heard)
        for (int x = Left + (int)(Math.Max(0, from) * ColumnsPerSecond); x <= Left + (int)(Math.Min(seconds, to) * ColumnsPerSecond); x++)
            for (int dy = 2; dy < LaneHeight - 2; dy++) Put(x, y + dy, colour);
    for (int x = Left; x < Left + columns; x += 2) Blend(x, y + LaneHeight - 1, grid);
}

unsafe
{
    // The image borrows the managed array instead of copying it, so the array must stay pinned
    // until the export is done.
    fixed (Color* p = pixels)
    {
        var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!Raylib.ExportImage(image, args[1]))
        {
            Console.Error.WriteLine($"could not write {args[1]}");
            return 1;
        }
    }
}
Console.WriteLine($"{args[1]}: {seconds:0.00} s, {width}x{height}, {lanes.Count} sounds");
return 0;

void Blend(int x, int y, Color c)
{
    if (x < 0 || y < 0 || x >= width || y >= height) return;
    ref var d = ref pixels[y * width + x];
    float a = c.A / 255f;
    d = new Color((byte)(d.R + (c.R - d.R) * a), (byte)(d.G + (c.G - d.G) * a), (byte)(d.B + (c.B - d.B) * a), (byte)255);
}

static Color Heat(double t)
{
    t = Math.Clamp(t, 0, 1);
    // black, deep blue, magenta, orange, pale yellow
    (double r, double g, double b)[] stops = [(0, 0, 0), (0.1, 0.05, 0.45), (0.65, 0.1, 0.55), (1.0, 0.55, 0.1), (1.0, 1.0, 0.75)];
    double x = t * (stops.Length - 1);
    // Stops one short of the end so that i + 1 exists: t = 1 gives i = 3 and f = 1, the last
    // colour. At t = 0.5 (-55 dB) the result is the magenta stop.
    int i = Math.Min((int)x, stops.Length - 2);
    double f = x - i;
    var (r0, g0, b0) = stops[i];
    var (r1, g1, b1) = stops[i + 1];
    return new Color((byte)(255 * (r0 + (r1 - r0) * f)), (byte)(255 * (g0 + (g1 - g0) * f)), (byte)(255 * (b0 + (b1 - b0) * f)), (byte)255);
}

static Color Lane(int k)
{
    Color[] colours = [new(90, 200, 250, 255), new(255, 159, 67, 255), new(120, 220, 120, 255), new(240, 100, 140, 255), new(200, 170, 255, 255), new(250, 220, 90, 255)];
    return colours[k % colours.Length];
}

// a 3x5 pixel font for the labels (capitals, digits, a few marks)
void Text(string s, int x, int y, int scale = 1)
{
    foreach (char ch in s)
    {
        string g = Glyph(ch);
        for (int row = 0; row < 5; row++)
            for (int c = 0; c < 3; c++)
                if (g[row * 3 + c] == '#')
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++) Put(x + c * scale + sx, y + row * scale + sy, new Color(230, 232, 236, 255));
        x += 4 * scale;
    }
}

// Fifteen characters, three to a row from the top, as Text indexes them; a shorter string would
// throw there. Lower-case letters have no glyph and come out blank, so callers pass capitals.
static string Glyph(char c) => c switch
{
    'A' => ".#.#.#####.##.#", 'B' => "##.#.###.#.###.", 'C' => ".####..#..#..##", 'D' => "##.#.##.##.###.",
    'E' => "####..###..####", 'F' => "####..###..#...", 'G' => ".###..#.##.#.##", 'H' => "#.##.####.##.##",
    'I' => "###.#..#..#.###", 'J' => "..#..#..##.#.#.", 'K' => "#.##.###.#.##.#", 'L' => "#..#..#..#..###",
    'M' => "#.####.##.##.##", 'N' => "##.#.##.##.##.#", 'O' => ".#.#.##.##.#.#.", 'P' => "##.#.###.#..#..",
    'Q' => ".#.#.##.##.#..#", 'R' => "##.#.###.#.##.#", 'S' => ".###...#...###.", 'T' => "###.#..#..#..#.",
    'U' => "#.##.##.##.####", 'V' => "#.##.##.##.#.#.", 'W' => "#.##.##.#####.#", 'X' => "#.##.#.#.#.##.#",
    'Y' => "#.##.#.#..#..#.", 'Z' => "###..#.#.#..###",
    '0' => "####.##.##.####", '1' => ".#.##..#..#.###", '2' => "##...#.#.#..###", '3' => "###..#.##..####",
    '4' => "#.##.####..#..#", '5' => "####..##...###.", '6' => "####..####.####", '7' => "###..#..#.#..#.",
    '8' => "####.#####.####", '9' => "####.####..####", '.' => "............#..", '-' => "......###......",
    _ => "...............",
};
