namespace Rodovia.Content;

/// <summary>One fault of a content file: the file, the object and field, and what is wrong, as a level designer reads it.</summary>
public sealed record ContentFault(string File, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}

/// <summary>Content that cannot be used, with every fault found in it.</summary>
public sealed class ContentException(IReadOnlyList<ContentFault> faults)
    : Exception(string.Join(Environment.NewLine, faults))
{
    public IReadOnlyList<ContentFault> Faults { get; } = faults;
}

/// <summary>Collects the faults of one file while it is read and checked.</summary>
public sealed class FaultList(string file)
{
    private readonly List<ContentFault> _faults = new();

    public string File { get; } = file;

    public IReadOnlyList<ContentFault> All => _faults;

    public bool Any => _faults.Count > 0;

    public void Add(string where, string message) => _faults.Add(new ContentFault(File, where, message));

    /// <summary>A required value: reports it missing when it is not there.</summary>
    public bool Has<T>(T? value, string where) where T : class
    {
        if (value != null) return true;
        Add(where, "missing");
        return false;
    }

    public bool Has<T>(T? value, string where) where T : struct
    {
        if (value.HasValue) return true;
        Add(where, "missing");
        return false;
    }

    public void InRange(float value, float min, float max, string where, string unit)
    {
        if (!float.IsFinite(value) || value < min || value > max)
            Add(where, $"{Num(value)} {unit} is out of range ({Num(min)} to {Num(max)} {unit})");
    }

    public static string Num(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
