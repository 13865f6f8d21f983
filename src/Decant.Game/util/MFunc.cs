/// <summary>A parameterless change notification.</summary>
public delegate void MFunc();
