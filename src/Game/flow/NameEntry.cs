using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The player-name pop-up of the home screen. Keyboard: typed characters, Backspace, Enter to
/// keep the name (Escape goes through the pop-up's close button, as on every pop-up). Pad and
/// mouse: the letter grid's buttons call <see cref="Add"/>, <see cref="DeleteLast"/>,
/// <see cref="ToggleCase"/> and <see cref="KeepName"/>. The name is kept in the store ("PlayerName")
/// and the local leaderboard reports under it from then on.
/// </summary>
public sealed class NameEntry : Component
{
    public const string CaretText = "_";

    /// <summary>The name as typed so far, with a caret.</summary>
    public Text? field;

    /// <summary>Why the name cannot be kept (or what was refused), "" when all is well.</summary>
    public Text? message;

    /// <summary>The grid's letter buttons' labels, switched by <see cref="ToggleCase"/>.</summary>
    public List<Text> letterLabels = [];

    /// <summary>Called after a name was kept (the home screen's board refreshes).</summary>
    public Action? saved;

    private readonly System.Text.StringBuilder _name = new(PlayerNameRules.MaxLength);
    private bool _lower;
    private int _openedFrame = -1;

    public string typed => _name.ToString();

    /// <summary>Opens the pop-up with the current name (the stored one, else the settings' one).</summary>
    public void Open()
    {
        SoundController.PlayClick();
        _name.Clear();
        var current = GameServices.Current.Leaderboard.PlayerName is { Length: > 0 } name ? name
            : PlayerNameRules.Check(GamePreferences.PlayerName, out _) ?? "";
        foreach (var c in current)
            if (_name.Length < PlayerNameRules.MaxLength) _name.Append(c);
        Show("");
        _openedFrame = Time.frameCount;
        gameObject.SetActive(true);
    }

    protected override void OnEnable() => TypingOwnsKeys();

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host) FocusSystem.For(host).ClaimKeys(this, false);
    }

    /// <summary>
    /// While the player types, Enter, Space and the arrows belong to the name, not to the grid's
    /// focus; a pad (or the mouse) used last gives the grid its focus back.
    /// </summary>
    private void TypingOwnsKeys()
    {
        if (GameHost.Current is { } host) FocusSystem.For(host).ClaimKeys(this, Input.lastDevice == InputDevice.Keyboard);
    }

    protected override void Update()
    {
        TypingOwnsKeys();
        if (Time.frameCount == _openedFrame) return; // the key that opened it is not typed into it
        for (var i = 0; i < Input.typedCount; i++) Add(Input.TypedChar(i));
        if (Input.GetKeyDown(Key.Backspace)) DeleteLast();
        if (!Input.GetKeyDown(Key.Enter)) return;
        Input.Consume(Key.Enter); // the screen under the pop-up does not take it as well
        KeepName();
    }

    /// <summary>Adds one character (refused with a message when not allowed or the name is full).</summary>
    public void Add(char c)
    {
        if (!PlayerNameRules.Allowed(c))
        {
            Show(PlayerNameRules.BadCharacterMessage);
            return;
        }
        if (_name.Length >= PlayerNameRules.MaxLength)
        {
            Show(PlayerNameRules.TooLongMessage);
            return;
        }
        if (c == ' ' && (_name.Length == 0 || _name[^1] == ' ')) return; // no leading or double space
        _name.Append(c);
        Show("");
    }

    /// <summary>A grid letter: upper or lower case as the grid shows it.</summary>
    public void AddLetter(char upper) => Add(_lower ? char.ToLowerInvariant(upper) : upper);

    public void DeleteLast()
    {
        if (_name.Length > 0) _name.Length--;
        Show("");
    }

    public void ToggleCase()
    {
        _lower = !_lower;
        foreach (var t in letterLabels)
            t.text = _lower ? t.text.ToLowerInvariant() : t.text.ToUpperInvariant();
    }

    /// <summary>Keeps the name when it is a good one, closes the pop-up; otherwise says why and stays.</summary>
    public void KeepName()
    {
        if (!gameObject.activeInHierarchy) return;
        if (PlayerNameRules.Check(_name.ToString(), out var problem) is not { } name)
        {
            Show(problem);
            return;
        }
        SoundController.PlayClick();
        GamePreferences.PlayerName = name;
        Debug.Log("Player name set: " + name);
        gameObject.SetActive(false);
        saved?.Invoke();
    }

    private void Show(string problem)
    {
        if (field is not null) field.text = _name + CaretText;
        if (message is not null) message.text = problem;
    }
}
