using Engine;
using Engine.UI;
using TQ;
using TQ.Panel;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A column of captioned number fields over live objects, one row per caption, under a grid made from a row template;
/// its confirm button writes the edited numbers back at once. The rows reach other classes' members by name through
/// a table resolved once; a name that does not resolve is named in the log at start and its row stays empty.
/// Applying parses every row first: a row that is not a number is named in the log and nothing is applied; a row
/// whose value did not change is not written.
/// </summary>
public abstract class TuningPanel : Script
{
    internal Transform? itemPrefab;
    internal GridLayoutGroup? grid;
    internal readonly List<InputField> inputList = new();
    internal float[] values = [];
    internal UIButton? okButton;

    public abstract string[] parameters { get; }

    /// <summary>The member of each row, or null for a row that is computed or reaches nothing.</summary>
    internal abstract TuningField?[] fields { get; }

    /// <summary>Finds the live objects the rows read and write; false when they are not there.</summary>
    protected abstract bool Prepare();

    protected abstract bool CanRead(int row);

    protected abstract float Read(int row);

    protected abstract void Write(int row, float value);

    /// <summary>Writes the changed rows; a panel whose rows belong together writes them as a group.</summary>
    protected virtual void Apply(float[] parsed, bool[] changed)
    {
        for (int i = 0; i < parsed.Length; i++)
            if (changed[i]) Write(i, parsed[i]);
    }

    protected override void OnStart()
    {
        var missing = TuningField.Missing(fields);
        if (missing.Count > 0)
            GameLog.LogError($"{GetType().Name}: these fields do not exist, their rows stay empty: {string.Join(", ", missing)}");
        itemPrefab = transform.Find("ItemPrefab");
        grid = transform.Find("Grid")?.GetComponent<GridLayoutGroup>();
        okButton = transform.Find("OKButton")?.GetComponent<UIButton>();
        if (okButton is not null) okButton.actionClick += OnClickOK;
        if (itemPrefab is null || grid is null)
        {
            GameLog.LogError($"{GetType().Name}: the page has no \"ItemPrefab\" or \"Grid\"");
            return;
        }
        // The grid's cells take the row template's size.
        if (itemPrefab is RectTransform template) grid.cellSize = template.sizeDelta;
        foreach (var caption in parameters)
        {
            var row = Instantiate(itemPrefab.gameObject, grid.transform);
            row.transform.localScale = System.Numerics.Vector3.One;
            row.SetActive(true);
            if (row.transform.Find("ParameterText")?.GetComponent<Text>() is { } label) label.text = caption;
            if (row.transform.Find("InputField")?.GetComponent<InputField>() is { } input) inputList.Add(input);
        }
        values = new float[inputList.Count];
        InitValues();
        StartRoutine(TellShown());
    }

    // Once the page has been laid out and drawn, so a look at the screen finds its rows in place.
    System.Collections.IEnumerator TellShown()
    {
        yield return null;
        yield return null;
        GameLog.Log($"{GetType().Name}: {inputList.Count} rows shown");
    }

    protected override void OnEnable() => InitValues();

    public void InitValues()
    {
        if (inputList.Count == 0) return;
        if (Prepare()) GetValues();
    }

    public void GetValues()
    {
        for (int i = 0; i < inputList.Count; i++)
        {
            bool readable = CanRead(i);
            values[i] = readable ? Read(i) : 0;
            inputList[i].text = readable ? TuningField.Format(values[i]) : "";
        }
    }

    public void OnClickOK() => SetValues();

    /// <summary>Applies the fields; false when nothing was applied (no live objects, or a row that is not a number).</summary>
    public bool SetValues()
    {
        if (inputList.Count == 0 || !Prepare()) return false;
        var parsed = new float[inputList.Count];
        var changed = new bool[inputList.Count];
        for (int i = 0; i < inputList.Count; i++)
        {
            if (!CanRead(i)) continue;
            var text = inputList[i].text;
            if (!TuningField.TryParse(text, out parsed[i]))
            {
                GameLog.LogError($"{GetType().Name}: row {i} \"{parameters[i]}\" is not a number (\"{text}\"); nothing was applied");
                return false;
            }
            changed[i] = parsed[i] != values[i];
        }
        Apply(parsed, changed);
        GetValues();
        return true;
    }
}
