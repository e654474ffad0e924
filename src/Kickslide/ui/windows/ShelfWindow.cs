using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Progress;

namespace Game.UI;

/// <summary>
/// The player's shelf, a page of the league map: stages from outside the campaign (share codes
/// pasted with Ctrl+V or the paste button, boards the editor added), each with its par and best
/// medal, to play or to remove. A code that does not load or cannot be won is not added, and the
/// window says why. It opens over the map and closes back to it.
/// </summary>
public sealed class ShelfWindow : BaseWindow
{
    public const int RowsPerPage = 6;

    internal readonly List<Row> _rows = new();
    internal Text? _message;
    internal Text? _pageLabel;
    internal Button? _previousPage;
    internal Button? _nextPage;

    private IShelf? _shelf;
    private IGameState? _state;
    private MedalBook? _book;

    internal sealed record Row(SceneObject Root, Text Name, Text Par, Image Disc, Text Letter, Button Play, Button Remove);

    [Inject]
    public void Constructor(IShelf? shelf, IGameState? state, MedalBook? book)
    {
        _shelf = shelf;
        _state = state;
        _book = book;
    }

    /// <summary>The first entry shown.</summary>
    public int First { get; private set; }

    /// <summary>The last message shown ("added", or why a code was refused).</summary>
    public string Message => _message?.Value ?? "";

    protected internal override bool WantsUpdate => true;

    public override void Show()
    {
        base.Show();
        _shelf?.Reload();
        Say("Copy a stage code and press Ctrl+V");
        Refresh();
    }

    protected internal override void Update()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var keys = World.Input.Keyboard;
        if ((keys.IsDown(Key.LeftControl) || keys.IsDown(Key.RightControl)) && keys.WasPressed(Key.V)) OnPasteClicked();
    }

    public void OnCloseClicked() => Hide();

    /// <summary>Proves the code on the clipboard and adds it; says what came of it either way.</summary>
    public void OnPasteClicked() => Add(World.Input.Clipboard.Text);

    public void Add(string code)
    {
        if (_shelf is null) return;
        var refused = _shelf.AddCode(code);
        if (refused is null)
        {
            var added = _shelf.Entries[^1];
            First = (_shelf.Entries.Count - 1) / RowsPerPage * RowsPerPage;
            Say(string.Format(CultureInfo.InvariantCulture, "Added \"{0}\" (par {1})", added.Name, added.Par));
        }
        else
        {
            Say(refused);
        }
        Refresh();
    }

    public void OnPlayClicked(int row)
    {
        if (_shelf?.Stage(First + row) is not { } stage)
        {
            Say("That stage no longer loads");
            return;
        }
        OutsidePlay.Start(stage, _state, _uiController, _signalBus);
    }

    public void OnRemoveClicked(int row)
    {
        if (_shelf is null || First + row >= _shelf.Entries.Count) return;
        var name = _shelf.Entries[First + row].Name;
        Say(_shelf.Remove(First + row) ? $"Removed \"{name}\"" : "The shelf could not be saved: nothing was removed");
        if (First >= _shelf.Entries.Count) First = Math.Max(0, First - RowsPerPage);
        Refresh();
    }

    public void OnPreviousPageClicked()
    {
        First = Math.Max(0, First - RowsPerPage);
        Refresh();
    }

    public void OnNextPageClicked()
    {
        if (_shelf is not null && First + RowsPerPage < _shelf.Entries.Count) First += RowsPerPage;
        Refresh();
    }

    private void Say(string text)
    {
        if (_message is not null) _message.Value = text;
    }

    private void Refresh()
    {
        var entries = _shelf?.Entries ?? Array.Empty<ShelfEntry>();
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var at = First + i;
            row.Root.SetActive(at < entries.Count);
            if (at >= entries.Count) continue;
            var entry = entries[at];
            row.Name.Value = entry.Name;
            var best = _book?.Best(entry.Key);
            row.Par.Value = string.Format(CultureInfo.InvariantCulture, "par {0}", entry.Par) + (best?.Swipes is { } s ? string.Format(CultureInfo.InvariantCulture, " · best {0}", s) : "");
            MedalLook.Paint(row.Disc, row.Letter, best?.Medal ?? Medal.None);
        }
        var pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        if (_pageLabel is not null)
            _pageLabel.Value = entries.Count == 0 ? "The shelf is empty"
                : string.Format(CultureInfo.InvariantCulture, "{0} stage{1} · page {2}/{3}", entries.Count, entries.Count == 1 ? "" : "s", First / RowsPerPage + 1, pages);
        if (_previousPage is not null) _previousPage.Interactable = First > 0;
        if (_nextPage is not null) _nextPage.Interactable = First + RowsPerPage < entries.Count;
    }
}
