/// <summary>What a board is played as.</summary>
public enum PlayKind
{
    /// <summary>The player's next level: a win moves the stored current level on.</summary>
    Progress,
    /// <summary>A level played again from the level select: the stored current level stays.</summary>
    Replay,
    /// <summary>The puzzle of the day.</summary>
    Daily,
}
