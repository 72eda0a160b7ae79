namespace Mowlark.Server.Endpoints;

/// <summary>Draws a variant for a new user by the configured weights.</summary>
public sealed class VariantPicker
{
    private readonly (string Name, double Upper)[] _ladder;
    private readonly double _total;
    private readonly Random? _seeded;
    private readonly object _gate = new();

    public VariantPicker(IReadOnlyDictionary<string, double> weights, int? seed = null)
    {
        var running = 0.0;
        // Ordinal order keeps a seeded draw the same however the settings listed the names.
        _ladder = weights.Where(w => w.Value > 0)
            .OrderBy(w => w.Key, StringComparer.Ordinal)
            .Select(w => (w.Key, running += w.Value))
            .ToArray();
        if (_ladder.Length == 0)
            throw new ArgumentException("at least one variant needs a weight above 0", nameof(weights));
        _total = running;
        _seeded = seed is int s ? new Random(s) : null;
    }

    public string Pick()
    {
        double x;
        if (_seeded is null)
            x = Random.Shared.NextDouble() * _total;
        else
            lock (_gate)
                x = _seeded.NextDouble() * _total;
        foreach (var (name, upper) in _ladder)
            if (x < upper)
                return name;
        return _ladder[^1].Name;
    }
}
