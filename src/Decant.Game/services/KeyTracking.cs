/// <summary>Milestones reported through the service bridge.</summary>
public enum KeyTracking
{
    LEVEL_COMPLETE = 0,
    RATE = 1,
    COMPLETE_TUTORIAL = 3,
}
