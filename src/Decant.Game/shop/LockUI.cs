using Decant.Engine.Scenes;

/// <summary>The lock of one shop entry, stored under the entry's own key (2021 = unlocked).</summary>
public class LockUI : Component
{
    public string objectID = "";
    public GameObject lockObj;

    public bool locked => Prefs.GetInt(objectID, 0) != StoredKeys.Unlocked;

    protected override void OnShown() => lockObj?.SetActive(locked);

    public void UnLock()
    {
        Prefs.SetInt(objectID, StoredKeys.Unlocked);
        lockObj?.SetActive(locked);
    }
}
