/// <summary>Names of enumeration values and back.</summary>
public static class CheckEnum
{
    public static string GetEnumName<T>(T t) where T : struct, Enum => Enum.GetName(t) ?? t.ToString();

    /// <summary>The value whose declared name equals <paramref name="value"/>, ignoring case.</summary>
    public static T ToEnum<T>(string value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        throw new ArgumentException($"'{value}' is not a name of {typeof(T).Name}");
    }
}
