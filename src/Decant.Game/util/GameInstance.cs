using Decant.Engine;

/// <summary>
/// The live <typeparamref name="T"/> of the current game (<see cref="GameContext"/>): the services'
/// static <c>instance</c> fields read and write through it, so their names stay static while two
/// games in one process (tests side by side) never see each other's. Only T itself keeps its
/// instance here.
/// </summary>
static class GameInstance<T> where T : class
{
    sealed class Slot { public volatile T value; }

    public static T value
    {
        get => GameContext.Current.Get<Slot>().value;
        set => GameContext.Current.Get<Slot>().value = value;
    }
}
