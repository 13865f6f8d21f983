using System.Globalization;

namespace Decant.Engine.Options;

/// <summary>The typed parsers of option values; each refuses bad text with a message naming the option.</summary>
public static class OptionValues
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="unit"/> is said in the message.</summary>
    public static ValueParser<int> Integer(int min = int.MinValue, int max = int.MaxValue, string unit = null) => (name, v) =>
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, Invariant, out int n))
            throw new CommandLineException($"{name} takes a whole number, not '{v}'");
        if (n >= min && n <= max) return n;
        string units = unit == null ? "" : " " + unit;
        throw new CommandLineException(max == int.MaxValue
            ? min == 0 ? $"{name} cannot be negative, not {n}" : $"{name} must be at least {min}{units}, not {n}"
            : $"{name} must be between {min} and {max}{units}, not {n}");
    };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ValueParser<float> Number(float min, float max) => (name, v) =>
        float.TryParse(v, NumberStyles.Float, Invariant, out float f) && f >= min && f <= max ? f
            : throw new CommandLineException($"{name} takes a number from {min.ToString(Invariant)} to {max.ToString(Invariant)}, not '{v}'");

    /// <summary>Any text that is not blank (a path, a name).</summary>
    public static readonly ValueParser<string> Text = (name, v) =>
        string.IsNullOrWhiteSpace(v) ? throw new CommandLineException($"{name} needs a non-empty value") : v;

    /// <summary>An absolute http or https address.</summary>
    public static readonly ValueParser<string> HttpAddress = (name, v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : throw new CommandLineException($"{name} takes an http or https address, not '{v}'");

    /// <summary>One of a list of names, exactly as written.</summary>
    public static ValueParser<string> OneOf(IReadOnlyList<string> names) => (name, v) =>
        names.Contains(v) ? v : throw new CommandLineException($"{name} takes one of {string.Join(", ", names)}, not '{v}'");

    /// <summary>Comma-separated whole numbers of at least <paramref name="min"/>, sorted, each once.</summary>
    public static ValueParser<int[]> IntegerList(int min) => (name, v) =>
    {
        var parts = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new CommandLineException($"{name} needs at least one number");
        var each = Integer(min);
        return parts.Select(p => each(name, p)).Distinct().OrderBy(n => n).ToArray();
    };
}
