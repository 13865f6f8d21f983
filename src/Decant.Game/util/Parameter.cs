/// <summary>One named analytics parameter; −1 marks an unset number and empty text an unset text.</summary>
public sealed class Parameter
{
    public string key = "";
    public string string_value = "";
    public int int_value = -1;
    public float float_value = -1f;

    public Parameter(string key, string value) { this.key = key; string_value = value; }
    public Parameter(string key, int value) { this.key = key; int_value = value; }
    public Parameter(string key, float value) { this.key = key; float_value = value; }

    public override string ToString() => string_value != "" ? $"{key}={string_value}" : int_value != -1 ? $"{key}={int_value}" : $"{key}={float_value}";
}
