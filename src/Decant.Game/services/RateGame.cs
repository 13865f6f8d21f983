/// <summary>The rating prompt. (Minimal for now: counts wins.)</summary>
public class RateGame : Singleton<RateGame>
{
    public int playCount;
    public void UpdatePlayCount() => playCount++;
}
