/*
 * Listens to the data manager's change event only while shown, and writes the balance once on
 * showing, since the event reports only later changes.
 */
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>Shows the stored drop balance, refreshed the moment it changes.</summary>
public class WaterDropUI : Component
{
    public Text waterText;
    DataManager _source;
    MFunc _view;

    protected override void OnShown()
    {
        _view ??= view;
        _source = DataManager.instance;
        if (_source != null) _source.onWaterDropChanged += _view;
        view();
    }

    protected override void OnHidden()
    {
        // Uses the manager remembered at showing, unless it is gone.
        if (!Component.IsGone(_source)) _source.onWaterDropChanged -= _view;
        _source = null;
    }

    void view()
    {
        // Without a live manager, the stored count is read directly.
        if (waterText != null) waterText.text = (Component.IsGone(_source) ? Prefs.GetCount(StoredKeys.waterDrop) : _source.waterDrop).ToString();
    }
}
