/// <summary>The connection guard over the board. (Minimal for now: never blocks.)</summary>
public class InternetRequirement : Singleton<InternetRequirement>
{
    public void Check() { }
}
