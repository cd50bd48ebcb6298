using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The stage select's "Play deal…" field: a deal ID typed or pasted in, played with Enter or its Play button.
/// A click on the field (or Enter on it, or Ctrl+V anywhere in the window) starts typing; while it types,
/// the window's own keys (the arrows, L) are the field's, Backspace takes a character back and Enter plays
/// the ID; a click elsewhere or Tab ends it. Below it a line says why an ID cannot be played, in one sentence, or names the best deal of the
/// stage in focus, which a click on the line plays.
/// </summary>
public sealed class DealField : Component
{
    /// <summary>The longest text the field holds: more than any ID, so a wrong one is still said as it was typed.</summary>
    public const int MaxLength = 40;

    public const string Placeholder = "Play deal…";

    private static readonly Color s_error = Color.FromBytes(0xB0, 0x1E, 0x1E);

    [Serialized] private BrinButton _field = null!;
    [Serialized] private BrinButton _play = null!;
    [Serialized] private Text _status = null!;
    private string _text = "";
    private bool _typing;
    private Func<string, string?>? _submit;
    private string? _statusDeal;

    /// <summary>What the field holds.</summary>
    public string Text => _text;

    /// <summary>Whether keys and typed text go to the field.</summary>
    public bool IsTyping => _typing;

    public BrinButton FieldButton => _field;

    public BrinButton PlayButton => _play;

    /// <summary>The line under the field: a refusal, or the stage's best deal.</summary>
    public Text Status => _status;

    /// <summary>The field at <paramref name="top"/> below the top of <paramref name="window"/>, with its line beneath.</summary>
    public static DealField Build(Transform window, float top)
    {
        var row = UiBuilder.Rect("DealField", window, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(440, 40), new Vector2(0.5f, 1));
        var field = UiBuilder.Button(UiBuilder.Rect("Field", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(330, 40), new Vector2(0, 0.5f)),
            Placeholder, Color.White, ScreenStyle.Ink, 20f);
        var play = UiBuilder.Button(UiBuilder.Rect("Play", row.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 40), new Vector2(1, 0.5f)),
            "Play", ScreenStyle.Accent, ScreenStyle.Ink, 20f);
        if (field.Text is { } label)
        {
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrap = false;
            label.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-24, 0); // a margin of 12 on each side
        }
        var status = UiBuilder.Text(UiBuilder.Rect("Status", row.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -2), new Vector2(20, 34), new Vector2(0.5f, 1)),
            "", 14f, ScreenStyle.Ink, TextAnchor.UpperCenter);
        status.Wrap = true;
        status.RaycastTarget = true;
        foreach (var b in (ReadOnlySpan<BrinButton>)[field, play])
        {
            b.ClickSound = ScreenStyle.ClickSound;
            b.ClickSensitivity = BrinButton.Sensitivity.Sensitive;
        }

        var component = row.SceneObject.AddComponent<DealField>();
        (component._field, component._play, component._status) = (field, play, status);
        field.OnClick.AddListener(_ => component.OnFieldPressed());
        play.OnClick.AddListener(_ => component.Submit());
        status.SceneObject.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, _ => component.PlayStatusDeal());
        return component;
    }

    /// <summary>
    /// Empties the field for a new opening: <paramref name="submit"/> plays an ID and returns null, or returns
    /// why it cannot (the field then says so and keeps the text).
    /// </summary>
    public void Reset(Func<string, string?>? submit)
    {
        _submit = submit;
        _text = "";
        _typing = false;
        ShowStatus(null, null);
        Refresh();
    }

    /// <summary>Names a deal on the line under the field (the best one of the stage in focus); a click on the line plays it. Null clears the line.</summary>
    public void ShowDeal(string? line, string? deal)
    {
        if (_status.Color == s_error && _status.Content.Length > 0) return; // a refusal stays until something is typed
        ShowStatus(line, deal);
    }

    /// <summary>
    /// Starts typing: the field takes the window's keys. No button keeps the focus meanwhile, so Enter and Space
    /// come to the field (as a key, and Space as text) instead of pressing one.
    /// </summary>
    public void StartTyping()
    {
        _typing = true;
        World.Interface.Select(null);
        Refresh();
    }

    /// <summary>Adds <paramref name="typed"/> as it was typed: control characters and what goes past <see cref="MaxLength"/> are left out.</summary>
    public void Type(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        foreach (char c in typed)
        {
            if (char.IsControl(c) || _text.Length >= MaxLength) continue;
            _text += c;
        }
        ClearRefusal();
        Refresh();
    }

    /// <summary>Pastes the clipboard's first line into the field and starts typing.</summary>
    public void Paste()
    {
        if (!_typing) StartTyping();
        string pasted = World.Clipboard.GetText() ?? "";
        int end = pasted.AsSpan().IndexOfAny('\r', '\n');
        // An ID is one line; a long paste is cut to what the field holds, and said wrong as such.
        Type((end >= 0 ? pasted[..end] : pasted).Trim());
    }

    /// <summary>
    /// A key while typing: Enter plays the ID, Backspace takes a character back, Ctrl+V pastes; every other key
    /// is the field's (its character comes as typed text), so the window does not act on it.
    /// </summary>
    public void TakeKey(KeyPress press)
    {
        if (press.Key == Key.Enter && !press.With(KeyModifiers.Alt)) Submit();
        else if (press.Key == Key.Backspace && _text.Length > 0)
        {
            _text = _text[..^1];
            ClearRefusal();
            Refresh();
        }
        else if (press.Key == Key.V && press.With(KeyModifiers.Control)) Paste();
    }

    /// <summary>Plays the ID in the field; a refusal is said under it.</summary>
    public void Submit()
    {
        if (_submit is not { } submit) return;
        if (submit(_text) is { } reason) ShowStatus(reason, null, error: true);
    }

    /// <summary>Once a frame while the window is the topmost: the typed text, and whether the focus has left the field.</summary>
    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!_typing) return;
        // A button taking the focus (Tab, or a press on it) ends the typing.
        if (World.Interface.Selected is { } focused && !ReferenceEquals(focused, _field))
        {
            _typing = false;
            Refresh();
            return;
        }
        Type(input.TypedText);
    }

    // A click on the field, or Enter or Space on it while it has the focus, starts typing.
    private void OnFieldPressed() => StartTyping();

    private void PlayStatusDeal()
    {
        if (_statusDeal is { } deal && _submit is { } submit && submit(deal) is { } reason) ShowStatus(reason, null, error: true);
    }

    private void ClearRefusal()
    {
        if (_status.Color == s_error) ShowStatus(null, null);
    }

    private void ShowStatus(string? line, string? deal, bool error = false)
    {
        _status.Content = line ?? "";
        _status.Color = error ? s_error : ScreenStyle.Ink;
        _statusDeal = deal;
    }

    private void Refresh()
    {
        if (_field.Text is not { } label) return;
        label.Content = _text.Length == 0 && !_typing ? Placeholder : _typing ? _text + "|" : _text;
    }
}
