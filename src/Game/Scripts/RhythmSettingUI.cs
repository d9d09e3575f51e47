using System.Collections;
using System.Globalization;
using Tessary;
using Tessary.Routines;
using Tessary.Scene;
using Tessary.UI;

/// <summary>
/// The rhythm editor of the music room. A grid of 25 note cells shows one page of a melody of up to 200 notes; the
/// marker stands on the cell the next note goes to. In edit mode a scale button (do to the high do, or the rest)
/// writes its note there, plays it on the current instrument and moves the marker on; a tap on a written cell, or
/// the one after the last, moves the marker there. Undo takes back the last change. Play mode plays the melody
/// from the marker at a steady tempo, the marker following it, and goes back to edit mode at its end. The
/// instrument buttons browse the sixteen entries of the catalogue; save writes the melody to the user folder,
/// where the settings' 自编 entry plays it in a game.
/// </summary>
public sealed class RhythmSettingUI : Behaviour
{
    public const int CellsPerPage = 25;

    /// <summary>Time from one note to the next in play mode.</summary>
    public const float StepSeconds = 0.4f;

    private const int MaxUndo = 500;
    private const int FirstMelodicEntry = 4, DefaultInstrument = 9;

    /// <summary>Each note's colour, by id (0 the rest, 1 to 7 do to si, 8 the high do): the scale buttons wear them too.</summary>
    public static readonly Rgba[] NoteColors =
    [
        Rgba.Hex("#8C8074"), Rgba.Hex("#B5382A"), Rgba.Hex("#C66A2C"), Rgba.Hex("#B58A2A"), Rgba.Hex("#5F8236"),
        Rgba.Hex("#2F7F76"), Rgba.Hex("#3A5F8F"), Rgba.Hex("#6B4A8A"), Rgba.Hex("#8E2C48"),
    ];

    /// <summary>What a cell shows for each note id.</summary>
    public static readonly string[] NoteLabels = ["休", "Do", "Re", "Mi", "Fa", "So", "La", "Si", "DoH"];

    /// <summary>The names the scale buttons pass, by note id; the rest is "Rest".</summary>
    public static readonly string[] NoteNames = ["Rest", "Do", "Re", "Mi", "Fa", "So", "La", "Si", "DoH"];

    public RichTextLabel instrumentNameText = null!;
    public Button prevInstrumentBtn = null!, nextInstrumentBtn = null!;
    public Button exitBtn = null!, saveBtn = null!;
    public RectTransform noteGrid = null!;
    public RectTransform noteGridItem = null!;
    public RectTransform noteMarker = null!;
    private int currentGridIndex;
    public Button editModeBtn = null!, playModeBtn = null!, undoBtn = null!;
    private bool isEditMode;
    public Button Do = null!, Re = null!, Mi = null!, Fa = null!, So = null!, La = null!, Si = null!, DoH = null!;
    private List<string> gridData;
    private Stack<List<string>> undoStack;
    public List<ScaleItem> scaleItems;
    public Dictionary<string, List<int>> ScaleDictionary;

    /// <summary>The rest button, beside the eight scale buttons.</summary>
    public Button? restBtn;
    public Button? prevPageBtn, nextPageBtn;
    /// <summary>Shows the page and the melody's length.</summary>
    public TextLabel? pageText;
    /// <summary>Says what the last action did (saved, nothing to play, …).</summary>
    public TextLabel? messageText;

    private int instrument;
    private InstrumentNotes? notes;
    private int page;
    private bool dirty;
    private RoutineHandle? playing;
    private bool built;

    /// <summary>Runs when the exit button is pressed: the room goes back to the start screen.</summary>
    public event Action? Exited;

    /// <summary>Runs when the instrument changes (the listening view plays on the same one).</summary>
    public event Action<int>? InstrumentChanged;

    public RhythmSettingUI()
    {
        isEditMode = true;
        gridData = new List<string>();
        undoStack = new Stack<List<string>>();
        scaleItems = new List<ScaleItem>();
        ScaleDictionary = new Dictionary<string, List<int>>();
    }

    public IReadOnlyList<string> GridData => gridData;
    public int CurrentGridIndex => currentGridIndex;
    public bool IsEditMode => isEditMode;
    public int UndoDepth => undoStack.Count;
    public int Page => page;
    public int PageCount => CustomMelody.MaxNotes / CellsPerPage;
    public bool HasUnsavedChanges => dirty;

    /// <summary>The catalogue entry whose notes the editor plays.</summary>
    public int Instrument => instrument;

    /// <summary>The melody as note ids, in order.</summary>
    public List<int> NoteIds() => gridData.Select(IdOf).ToList();

    protected override void OnCreated()
    {
        for (int id = 0; id < NoteNames.Length; id++) ScaleDictionary[NoteNames[id]] = [id];
    }

    protected override void OnFirstRun()
    {
        for (int i = 0; i < CellsPerPage; i++)
        {
            var cell = Engine.Copy(noteGridItem.Owner, noteGrid.Owner);
            var item = cell.GetComponent<ScaleItem>()!;
            scaleItems.Add(item);
            PlaceCell(cell.Rect, i);
            int index = i;
            if (cell.GetComponent<Button>() is { } tap) tap.Clicked += () => SelectCell(index);
        }
        // The marker is drawn over the cells it frames.
        noteMarker.Owner.SetParent(noteGrid.Owner);

        Wire(Do, "Do", 1);
        Wire(Re, "Re", 2);
        Wire(Mi, "Mi", 3);
        Wire(Fa, "Fa", 4);
        Wire(So, "So", 5);
        Wire(La, "La", 6);
        Wire(Si, "Si", 7);
        Wire(DoH, "DoH", ScaleItem.HighDo);
        if (restBtn is not null) Wire(restBtn, "Rest", ScaleItem.Rest);

        prevInstrumentBtn.Clicked += () => SetInstrument(instrument - 1);
        nextInstrumentBtn.Clicked += () => SetInstrument(instrument + 1);
        exitBtn.Clicked += Exit;
        saveBtn.Clicked += () => Save();
        editModeBtn.Clicked += EnterEditMode;
        playModeBtn.Clicked += EnterPlayMode;
        undoBtn.Clicked += () => Undo();
        if (prevPageBtn is not null) prevPageBtn.Clicked += () => ShowPage(page - 1);
        if (nextPageBtn is not null) nextPageBtn.Clicked += () => ShowPage(page + 1);

        built = true;
        LoadSaved();
    }

    private void Wire(Button button, string text, int scaleId)
    {
        var image = button.Owner.GetComponent<Image>();
        button.Clicked += () => ScaleOnClick(text, scaleId, image?.Color ?? NoteColors[scaleId]);
    }

    // Five cells a row, from the top left, filling the grid's rectangle.
    private void PlaceCell(RectTransform cell, int index)
    {
        var size = noteGrid.Size;
        var cellSize = cell.Size;
        float gapX = (size.x - 5 * cellSize.x) / 4, gapY = (size.y - 5 * cellSize.y) / 4;
        int col = index % 5, row = index / 5;
        cell.AnchorMin = cell.AnchorMax = Vec2.Zero;
        cell.Pivot = Vec2.Half;
        cell.AnchoredPosition = new Vec2(cellSize.x / 2 + col * (cellSize.x + gapX), size.y - cellSize.y / 2 - row * (cellSize.y + gapY));
    }

    private void LoadSaved()
    {
        gridData.Clear();
        undoStack.Clear();
        if (CustomMelody.Load(Engine) is { } saved)
        {
            instrument = saved.Instrument;
            foreach (int id in saved.Notes) gridData.Add(NoteNames[id]);
        }
        else
        {
            int option = Engine.Prefs.GetInt(PrefKeys.SoundEffectOption, 0);
            // A melody wants a melodic instrument: the percussive entries (0 to 3) start the room on the zheng.
            instrument = option is >= FirstMelodicEntry and < InstrumentNotes.EntryCount ? option : DefaultInstrument;
        }
        LoadInstrument();
        currentGridIndex = Math.Min(gridData.Count, CustomMelody.MaxNotes - 1);
        dirty = false;
        ShowPage(currentGridIndex / CellsPerPage);
    }

    /// <summary>
    /// The scale buttons' handler. In edit mode the note goes into the current cell (a new one at the melody's end,
    /// or over the one there), is heard, and the marker moves on; in play mode the note is only heard.
    /// </summary>
    public void ScaleOnClick(string data, int scaleId, Rgba color)
    {
        if (!ScaleDictionary.ContainsKey(data)) return;
        PlayNote(scaleId);
        if (!isEditMode) return;
        if (currentGridIndex > gridData.Count || currentGridIndex >= CustomMelody.MaxNotes) return;
        PushUndo();
        if (currentGridIndex == gridData.Count) gridData.Add(data);
        else gridData[currentGridIndex] = data;
        dirty = true;
        int cell = currentGridIndex - page * CellsPerPage;
        if (cell is >= 0 and < CellsPerPage) ShowCell(scaleItems[cell], data, color);
        MoveMarker(Math.Min(currentGridIndex + 1, CustomMelody.MaxNotes - 1));
        Say(currentGridIndex == CustomMelody.MaxNotes - 1 && gridData.Count == CustomMelody.MaxNotes ? "已满 200 音" : "");
    }

    /// <summary>Moves the marker to a cell of the page shown, if it holds a note or follows the last one.</summary>
    public void SelectCell(int cell)
    {
        if (!isEditMode) return;
        int index = page * CellsPerPage + cell;
        if (index > gridData.Count || index >= CustomMelody.MaxNotes) return;
        MoveMarker(index);
    }

    /// <summary>Takes back the last note written; false with nothing to take back.</summary>
    public bool Undo()
    {
        if (!isEditMode || undoStack.Count == 0) return false;
        var before = undoStack.Pop();
        int changed = 0;
        while (changed < before.Count && changed < gridData.Count && before[changed] == gridData[changed]) changed++;
        gridData = before;
        dirty = true;
        MoveMarker(Math.Min(changed, Math.Min(gridData.Count, CustomMelody.MaxNotes - 1)));
        ShowPage(page);
        Say("");
        return true;
    }

    public void EnterEditMode()
    {
        StopRoutine(playing);
        playing = null;
        isEditMode = true;
        ShowModes();
    }

    /// <summary>Plays the melody from the marker (from its start when the marker is past the end).</summary>
    public void EnterPlayMode()
    {
        if (!isEditMode) return;
        if (gridData.Count == 0)
        {
            Say("还没有音符：先按下方的音阶键谱写");
            return;
        }
        isEditMode = false;
        ShowModes();
        Say("");
        playing = StartRoutine(Play(currentGridIndex < gridData.Count ? currentGridIndex : 0));
    }

    private IEnumerator Play(int from)
    {
        for (int i = from; i < gridData.Count; i++)
        {
            MoveMarker(i);
            PlayNote(IdOf(gridData[i]));
            yield return new WaitSeconds(StepSeconds);
        }
        playing = null;
        isEditMode = true;
        MoveMarker(Math.Min(gridData.Count, CustomMelody.MaxNotes - 1));
        ShowModes();
    }

    /// <summary>Writes the melody to the user folder; false (and says why) when there is nothing to save or it failed.</summary>
    public bool Save()
    {
        if (gridData.Count == 0)
        {
            Say("还没有音符，无可保存");
            return false;
        }
        var melody = new CustomMelody(instrument, NoteIds());
        if (melody.Save(Engine, notes!) is { } problem)
        {
            Say("保存失败：" + problem);
            return false;
        }
        dirty = false;
        SoundEffect.instance?.ReloadCustomSheet();
        Say("已保存：设置中选「自编」，落子即奏此曲");
        return true;
    }

    /// <summary>Stops playing and leaves the room; what was written stays for the next visit.</summary>
    public void Exit()
    {
        if (!isEditMode) EnterEditMode();
        Exited?.Invoke();
    }

    /// <summary>Shows another of the sixteen entries (wrapping round) and plays the melody's instrument with it.</summary>
    public void SetInstrument(int entry)
    {
        int n = InstrumentNotes.EntryCount;
        int next = ((entry % n) + n) % n;
        if (next == instrument && notes is not null) return;
        instrument = next;
        if (gridData.Count > 0) dirty = true;
        LoadInstrument();
        PlayNote(1);
    }

    private void LoadInstrument()
    {
        notes = InstrumentNotes.Load(Engine, instrument);
        instrumentNameText.Text = notes.Name;
        InstrumentChanged?.Invoke(instrument);
    }

    /// <summary>The notes of the current instrument.</summary>
    public InstrumentNotes Notes => notes ??= InstrumentNotes.Load(Engine, instrument);

    private void PlayNote(int scaleId) => SoundManager.instance?.PlaySound(Notes.ClipOf(scaleId), false);

    /// <summary>Shows a page (0 to 7) of the melody.</summary>
    public void ShowPage(int p)
    {
        page = Math.Clamp(p, 0, PageCount - 1);
        if (!built) return;
        for (int i = 0; i < scaleItems.Count; i++)
        {
            int index = page * CellsPerPage + i;
            if (index < gridData.Count) ShowCell(scaleItems[i], gridData[index], NoteColors[IdOf(gridData[index])]);
            else ShowEmpty(scaleItems[i], index == gridData.Count);
        }
        PlaceMarker();
        ShowModes();
    }

    private void MoveMarker(int index)
    {
        currentGridIndex = index;
        int onPage = index / CellsPerPage;
        if (onPage != page) ShowPage(onPage);
        else
        {
            // The cell after the melody's end shows as the next free one.
            for (int i = 0; i < scaleItems.Count; i++)
                if (page * CellsPerPage + i >= gridData.Count) ShowEmpty(scaleItems[i], page * CellsPerPage + i == gridData.Count);
            PlaceMarker();
            ShowModes();
        }
    }

    private void PlaceMarker()
    {
        int cell = currentGridIndex - page * CellsPerPage;
        bool here = cell is >= 0 and < CellsPerPage && cell < scaleItems.Count;
        if (noteMarker.Owner.ActiveSelf != here) noteMarker.Owner.SetActive(here);
        if (here) noteMarker.AnchoredPosition = scaleItems[cell].Owner.Rect.AnchoredPosition;
    }

    private static void ShowCell(ScaleItem item, string data, Rgba color)
    {
        int id = IdOf(data);
        item.scaleId = id;
        item.Text.Text = NoteLabels[id];
        item.Text.Color = Palette.Paper;
        item.img.Color = color;
    }

    private static void ShowEmpty(ScaleItem item, bool next)
    {
        item.scaleId = ScaleItem.Empty;
        item.Text.Text = next ? "+" : "";
        item.Text.Color = Palette.InkSoft;
        item.img.Color = next ? Palette.GoldPale : Palette.PaperDeep;
    }

    private void ShowModes()
    {
        if (pageText is not null)
            pageText.Text = string.Format(CultureInfo.InvariantCulture, "第 {0}/{1} 页 · {2}/{3} 音{4}", page + 1, PageCount,
                gridData.Count, CustomMelody.MaxNotes, dirty ? " · 未保存" : "");
        undoBtn.Interactable = isEditMode && undoStack.Count > 0;
        editModeBtn.Interactable = !isEditMode;
        playModeBtn.Interactable = isEditMode;
        if (prevPageBtn is not null) prevPageBtn.Interactable = page > 0;
        if (nextPageBtn is not null) nextPageBtn.Interactable = page < PageCount - 1;
    }

    private void PushUndo()
    {
        undoStack.Push(new List<string>(gridData));
        if (undoStack.Count > MaxUndo)
        {
            // Drop the oldest: a stack keeps only its newest states.
            var kept = undoStack.Take(MaxUndo).Reverse().ToList();
            undoStack.Clear();
            foreach (var s in kept) undoStack.Push(s);
        }
    }

    private void Say(string text)
    {
        if (messageText is not null) messageText.Text = text;
    }

    private static int IdOf(string data) => Array.IndexOf(NoteNames, data) is var i and >= 0 ? i : ScaleItem.Rest;

    protected override void OnDisabled()
    {
        if (!isEditMode) EnterEditMode();
    }
}
