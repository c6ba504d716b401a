/*
 * Samples the image on a coarse grid, sorts the colours into buckets and compares the number of
 * buckets and the largest one's share with two limits. Missing arguments exit with 2; a missing,
 * unreadable or failing image exits with 1.
 */
using Raylib_cs;

// Checks that a screenshot shows something: enough distinct colours, and no single colour
// covering nearly all of it. Used by the smoke runs; exit 0 when the image passes.
if (args.Length < 1 || args[0] is "--help" or "-h")
{
    Console.WriteLine("Usage: ImageCheck FILE [--min-colors N] [--max-share F]");
    return args.Length < 1 ? 2 : 0;
}
string file = args[0];
int minColors = 12;
double maxShare = 0.9;
// Options are read as name and value pairs, so a last name without a value is ignored.
for (int i = 1; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--min-colors") minColors = int.Parse(args[i + 1]);
    else if (args[i] == "--max-share") maxShare = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
if (!File.Exists(file))
{
    Console.Error.WriteLine($"image check: {file} does not exist");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(file);
if (image.Width == 0 || image.Height == 0)
{
    Console.Error.WriteLine($"image check: {file} is not a readable image");
    return 1;
}
var counts = new Dictionary<int, int>();
int samples = 0;
// A 540 x 960 image is sampled at every fourth pixel both ways. The minimum of 1 keeps the loops
// moving on small images.
int stepX = Math.Max(1, image.Width / 120), stepY = Math.Max(1, image.Height / 200);
for (int y = 0; y < image.Height; y += stepY)
{
    for (int x = 0; x < image.Width; x += stepX)
    {
        var c = Raylib.GetImageColor(image, x, y);
        // Keeps the top five bits of each channel, so near-equal shades share a bucket: 200 and
        // 207 both become 25.
        int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
        counts[key] = counts.GetValueOrDefault(key) + 1;
        samples++;
    }
}
Raylib.UnloadImage(image);
double share = counts.Values.Max() / (double)samples;
bool ok = counts.Count >= minColors && share <= maxShare;
Console.WriteLine($"image check: {file}: {image.Width}x{image.Height}, {counts.Count} colours, largest share {share:P0}: {(ok ? "ok" : "BLANK")}");
return ok ? 0 : 1;
