/*
 * Reads name and value pairs into a dictionary, converts them, and has TiledPointGenerator produce
 * the bytes of a point file, which it writes to disk. Bad arguments and the listed exceptions end
 * in Fail, which gives exit code 2; success gives 0.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.PointGen;
using Verdix;

const string Usage = "usage: Mowlark.PointGen --out FILE --count N --center X,Y,Z --extents X,Y,Z [--seed S] [--tile SIZE]";

var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal)) return Fail($"unexpected argument '{args[i]}'");
    options[args[i][2..]] = args[i + 1];
}
// The loop stops before an unpaired last argument, so three arguments fill one pair and are
// rejected here.
if (args.Length % 2 != 0) return Fail("every option needs a value");

try
{
    string output = Required("out");
    int count = int.Parse(Required("count"), CultureInfo.InvariantCulture);
    if (count is < 0 or > 30000) return Fail("--count must be 0..30000 (a patch holds at most 30000 blades)");
    var box = new GrassBounds(Vector(Required("center")), Vector(Required("extents")));
    ulong seed = options.TryGetValue("seed", out var s) ? ulong.Parse(s, CultureInfo.InvariantCulture) : 1UL;
    float tile = options.TryGetValue("tile", out var t) ? float.Parse(t, CultureInfo.InvariantCulture) : GrassPointFile.TileSize;

    // The bytes are complete before the file is opened, so a tile size of 0, which the generator
    // rejects, leaves an existing output untouched.
    byte[] data = TiledPointGenerator.GenerateFile(box, count, seed, tile);
    File.WriteAllBytes(output, data);
    Console.WriteLine($"{output}: {count} points, {data.Length} bytes");
    return 0;
}
catch (Exception e) when (e is FormatException or OverflowException or KeyNotFoundException or ArgumentException or IOException or UnauthorizedAccessException)
{
    return Fail(e.Message);
}

// The exception thrown for a missing option is among those caught above, so the user sees its
// message and the usage line.
string Required(string name) =>
    options.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"--{name} is required");

static Vector3 Vector(string text)
{
    var parts = text.Split(',');
    if (parts.Length != 3) throw new FormatException($"'{text}' is not X,Y,Z");
    return new Vector3(
        float.Parse(parts[0], CultureInfo.InvariantCulture),
        float.Parse(parts[1], CultureInfo.InvariantCulture),
        float.Parse(parts[2], CultureInfo.InvariantCulture));
}

// Returns the exit code so that callers can report and leave in one statement.
static int Fail(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine(Usage);
    return 2;
}
