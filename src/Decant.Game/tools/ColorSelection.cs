using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The editor's colour buttons, one per palette colour, and the count of placements each colour
/// has left. A level of n filled tubes offers the first n colours, four placements each; the save
/// button follows from the counts (see <see cref="CheckFinishPaint"/>).
/// </summary>
public class ColorSelection : Singleton<ColorSelection>
{
    public SelectColorBtn originBtn;
    public List<SelectColorBtn> selectColorBtns = new();
    SelectColorBtn _currentColorBtn;
    int _currentColorID;
    /// <summary>Lays the shown buttons out again after their number changed; set by the scene.</summary>
    public Action layoutChanged;

    public SelectColorBtn currentColorBtn { get => _currentColorBtn; private set => _currentColorBtn = value; }
    public int currentColorID { get => _currentColorID; private set => _currentColorID = value; }

    protected override void OnCreated()
    {
        if (originBtn == null) return;
        var palette = ThemeManager.instance?.colors ?? ThemeManager.DefaultColors;
        var parent = originBtn.transform.parent;
        for (int c = 0; c < palette.Length; c++)
        {
            var copy = Templates.Instantiate(originBtn, parent);
            copy.gameObject.name = "Color " + c;
            copy.SetColor(c);
            selectColorBtns.Add(copy);
        }
    }

    protected override void OnFirstFrame() => SwitchOnFirst();

    public void TubeCountChange()
    {
        int offered = LevelEditor.instance?.tubeCount ?? 0;
        for (int k = 0; k < selectColorBtns.Count; k++)
        {
            var btn = selectColorBtns[k];
            btn.Reset();
            bool show = k < offered;
            // a hidden button must not come back switched on beside the first one
            if (!show) btn.toggle?.SetIsOnWithoutNotify(false);
            btn.gameObject.SetActive(show);
        }
        SwitchOnFirst();
        layoutChanged?.Invoke();
    }

    void SwitchOnFirst()
    {
        if (selectColorBtns.Count == 0) return;
        var first = selectColorBtns[0];
        if (first.toggle == null) { _SelectColor(first); return; }
        if (first.toggle.isOn) _SelectColor(first); // already on: no change is raised
        else first.toggle.isOn = true;
    }

    /// <summary>A colour button's toggle switched on.</summary>
    public void _SelectColor(SelectColorBtn colorBtn)
    {
        currentColorBtn = colorBtn;
        currentColorID = selectColorBtns.IndexOf(colorBtn);
    }

    /// <summary>Every count back to four and the tubes rebuilt empty.</summary>
    public void _reset()
    {
        foreach (var btn in selectColorBtns) btn.Reset();
        LevelEditor.instance?._setTubeCount();
    }

    public void Paint()
    {
        currentColorBtn?.Use(true);
        CheckFinishPaint();
    }

    public void UnPaint(int colorID)
    {
        foreach (var btn in selectColorBtns)
            if (btn.colorID == colorID) { btn.Use(false); break; }
        var editor = LevelEditor.instance;
        if (editor != null && editor.empty >= 1) editor.SetSaveInteractable(false);
    }

    /// <summary>Counts the units of a document being opened; the save rule is not looked at again.</summary>
    public void UsedColor(int colorID)
    {
        foreach (var btn in selectColorBtns)
            if (btn.colorID == colorID) btn.Use(true);
    }

    /// <summary>
    /// With no empty tube any placement allows saving; otherwise saving waits until every offered
    /// colour has been placed four times.
    /// </summary>
    public void CheckFinishPaint()
    {
        var editor = LevelEditor.instance;
        if (editor == null) return;
        if (editor.empty <= 0) { editor.SetSaveInteractable(true); return; }
        bool left = false;
        foreach (var btn in selectColorBtns)
            if (btn.gameObject.activeSelf && btn.avaiable >= 1) { left = true; break; }
        editor.SetSaveInteractable(!left);
    }
}
