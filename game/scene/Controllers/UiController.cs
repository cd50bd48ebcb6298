using System.Globalization;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.Libs.Settings;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.Controllers;

/// <summary>
/// Owns the screens of the game scene and hands the presses of their buttons to the callbacks the states
/// gave it. Each held callback runs at most once.
/// </summary>
public sealed class UiController : Component
{
    [Serialized] private SceneObject _startScreen = null!;
    [Serialized] private SceneObject _inPlayScreen = null!;
    [Serialized] private SceneObject _clearScreen = null!;
    [Serialized] private SceneObject _gameOverScren = null!;
    [Serialized] private Transform _root = null!;
    [Serialized] private Text _goalNumber = null!;
    [Serialized] private Text _stageNoText = null!;
    [Serialized] private BrinButton _settingButton = null!;
    [Serialized] private BrinButton _restartButton = null!;
    [Serialized] private SceneObject _clearEffect = null!;
    [Serialized] private SceneObject _errorScreen = null!;
    [Serialized] private Text _errorText = null!;
    [Serialized] private BrinButton _nextButton = null!;
    [Serialized] private UI.HeaderView? _header;
    [Serialized] private Text? _goalCaption;
    [Serialized] private Text? _hint;
    private Action? _onStartCallback;
    private Action? _onNextCallback;
    private Action<bool>? _onRetryCallback;
    private readonly Action? _onCompleteCallback = null; // nothing sets it in this game
    private Action? _restartCallback;
    private Action? _errorRetryCallback;
    private Action? _errorNextCallback;
    private Action? _errorQuitCallback;
    private BrinButton? _errorRetryButton;
    private BrinButton? _errorNextButton;
    private BrinButton? _errorQuitButton;
    private SettingController? _settingWindow;
    // The settings screen's close action: it does nothing, one shared instance made on first use.
    private static Action? s_onSettingClose;
    // The play bar's buttons act as long as play runs: every press is a step, none is single-use.
    private UI.PlayBar.Parts? _playBar;
    private Action? _undoCallback;
    private Action? _redoCallback;
    private Action? _hintCallback;
    private Action? _retryCallback;
    private Action? _solveCallback;
    // Plays a deal named by text: null when it loads, else why it cannot, in one sentence.
    private Func<string?, string?>? _playDeal;
    private Text? _dealIdText;
    private DealId? _dealId;

    internal sealed record Screens(
        SceneObject Start, SceneObject InPlay, SceneObject Clear, SceneObject GameOver, Transform Root,
        Text GoalNumber, Text StageNo, BrinButton Setting, BrinButton Restart, SceneObject ClearEffect,
        SceneObject Error, Text ErrorText, BrinButton Next);

    internal void Configure(Screens s)
    {
        (_startScreen, _inPlayScreen, _clearScreen, _gameOverScren, _root) = (s.Start, s.InPlay, s.Clear, s.GameOver, s.Root);
        (_goalNumber, _stageNoText, _settingButton, _restartButton, _clearEffect) = (s.GoalNumber, s.StageNo, s.Setting, s.Restart, s.ClearEffect);
        (_errorScreen, _errorText, _nextButton) = (s.Error, s.ErrorText, s.Next);
    }

    /// <summary>The header and the texts that take the scheme's interface colour beside the specified ones.</summary>
    internal void ConfigureLook(UI.HeaderView.Parts header, Text hint)
    {
        _header = header.View;
        _goalCaption = header.GoalCaption;
        _hint = hint;
        _dealIdText = header.DealId;
        header.DealIdClick?.Add(PointerEventKind.Click, _ => CopyDealId());
    }

    private UI.PlayScreenLayout? _layout;

    /// <summary>The play screen's arrangement, which knows how large the stage number may be set.</summary>
    internal void ConfigureLayout(UI.PlayScreenLayout layout) => _layout = layout;

    public UI.PlayScreenLayout? Layout => _layout;

    /// <summary>The error screen's way on: "Next stage" for one broken stage, "Quit" when the content as a whole is broken.</summary>
    internal void ConfigureErrorButtons(BrinButton retry, BrinButton next, BrinButton quit)
    {
        _errorRetryButton = retry;
        _errorNextButton = next;
        _errorQuitButton = quit;
    }

    /// <summary>The undo, redo, hint, stage select and help buttons and the move count.</summary>
    internal void ConfigurePlayBar(UI.PlayBar.Parts bar) => _playBar = bar;

    public UI.PlayBar.Parts? PlayBar => _playBar;

    private Text? _clearSummary;
    private UI.StageSelectPanel? _stageSelect;
    private UI.HelpPanel? _help;
    private Action<int>? _pickStage;

    /// <summary>The stage select and the key help, opened from the play bar or by L and ?.</summary>
    internal void ConfigurePanels(UI.StageSelectPanel stageSelect, UI.HelpPanel help)
    {
        _stageSelect = stageSelect;
        _help = help;
    }

    public UI.StageSelectPanel? StageSelect => _stageSelect;

    public UI.HelpPanel? Help => _help;

    /// <summary>What picking a stage in the stage select does; null while no stage is played.</summary>
    public void SetStagePicker(Action<int>? pick) => _pickStage = pick;

    public void ShowStageSelect(BrinButton _)
    {
        if (_stageSelect is null || _pickStage is not { } pick) return;
        _stageSelect.Open(App.Libs.GameDatas.PlayRecords.HighestStage, GameSceneContext.StageNo, App.Libs.GameDatas.PlayRecords.BestMoves, n => pick(n),
            _playDeal is { } play ? text => play(text) : null, BestDealOf);
    }

    // The deal a generated stage's fewest moves were made on, with those moves.
    private static (int Moves, string Deal)? BestDealOf(int stageNo) =>
        App.Libs.GameDatas.PlayRecords.BestDeal(stageNo) is { } deal && App.Libs.GameDatas.PlayRecords.DealBest(deal) is { } moves ? (moves, deal.ToString()) : null;

    public void ShowHelp(BrinButton _) => _help?.Open();

    internal void ConfigureClearSummary(Text summary) => _clearSummary = summary;

    /// <summary>The clear screen's line of moves: "12 moves — best 11", and the player's best on the stage.</summary>
    public Text? ClearSummary => _clearSummary;

    public void SetClearSummary(string text)
    {
        if (_clearSummary is not null) _clearSummary.Content = text;
    }

    /// <summary>What the undo, redo and hint buttons do while a stage is played; null for nothing.</summary>
    public void SetPlayActions(Action? undo, Action? redo, Action? hint)
    {
        _undoCallback = undo;
        _redoCallback = redo;
        _hintCallback = hint;
    }

    /// <summary>
    /// What the deal's buttons and keys do while a stage is played: retry the deal, show its solution, play a
    /// deal named by its ID (null when it loads, else the reason it cannot); null for nothing.
    /// </summary>
    public void SetDealActions(Action? retry, Action? solve, Func<string?, string?>? playDeal)
    {
        _retryCallback = retry;
        _solveCallback = solve;
        _playDeal = playDeal;
    }

    /// <summary>The deal's ID in the header: "Deal 8-K3F9Q2", or "Deal 3" for a hand-made stage.</summary>
    public void SetDealId(DealId id)
    {
        _dealId = id;
        if (_dealIdText is not null) _dealIdText.Content = "Deal " + id.ToString();
    }

    /// <summary>The ID of the deal played, once the stage is built.</summary>
    public DealId? ShownDeal => _dealId;

    /// <summary>The header's deal ID label.</summary>
    public Text? DealIdText => _dealIdText;

    /// <summary>Puts the deal's ID on the clipboard (Ctrl+C, or a click on it) and says so on the hint line.</summary>
    public bool CopyDealId()
    {
        if (_dealId is not { } id) return false;
        bool copied = World.Clipboard.SetText(id.ToString());
        // Said beside the ID as well: on the clear screen the hint line is gone.
        if (copied && _dealIdText is not null) _dealIdText.Content = "Deal " + id.ToString() + "  · copied";
        ShowHintNote(copied ? $"Copied the deal ID {id}: Ctrl+V plays it, here or on another machine." : "The deal ID could not be put on the clipboard.");
        return copied;
    }

    public const string EmptyClipboardText = "The clipboard holds no text: copy a deal ID, such as 8-K3F9Q2, then paste it.";

    /// <summary>Plays the deal whose ID is on the clipboard (Ctrl+V); a text that names none is refused on the hint line, in one sentence.</summary>
    public void PasteDeal()
    {
        if (_playDeal is not { } play) return;
        string? text = World.Clipboard.GetText();
        if (string.IsNullOrWhiteSpace(text)) ShowHintNote(EmptyClipboardText);
        else if (play(text) is { } reason) ShowHintNote(reason);
    }

    /// <summary>Shows the moves made and whether there is a move to undo or to redo.</summary>
    public void SetMoves(int moves, bool canUndo, bool canRedo)
    {
        // Play goes on: the ID stands alone again after it was copied.
        if (_dealId is { } id && _dealIdText is not null) _dealIdText.Content = "Deal " + id.ToString();
        if (_playBar is not { } bar) return;
        bar.Moves.Content = UI.PlayBar.MovesText(moves);
        bar.Undo.Interactable = canUndo;
        bar.Redo.Interactable = canRedo;
    }

    /// <summary>Shows what a hint found on the line over the play tips; null hides it.</summary>
    public void ShowHintNote(string? text)
    {
        if (_playBar is not { } bar) return;
        bar.Note.Content = text ?? "";
        bar.Note.SceneObject.SetActive(text is not null);
    }

    /// <summary>
    /// Shows the notice that the board is stuck, with Undo, Restart, Retry and, when <paramref name="offerSolution"/>
    /// (a win remains from an earlier position), Solution; null hides it.
    /// </summary>
    public void ShowStuckNotice(string? message, bool offerSolution = false)
    {
        if (_playBar is not { } bar) return;
        bar.Stuck.Message.Content = message ?? "";
        if (message is not null) UI.StuckNotice.OfferSolution(bar.Stuck, offerSolution);
        bar.Stuck.Notice.SetActive(message is not null);
    }

    public bool IsStuckNoticeShown => _playBar is { } bar && bar.Stuck.Notice.ActiveSelf;

    public void OnUndo(BrinButton _) => _undoCallback?.Invoke();

    public void OnRedo(BrinButton _) => _redoCallback?.Invoke();

    public void OnHint(BrinButton _) => _hintCallback?.Invoke();

    public void OnRetry(BrinButton _) => _retryCallback?.Invoke();

    public void OnSolve(BrinButton _) => _solveCallback?.Invoke();

    public BrinButton? ErrorRetryButton => _errorRetryButton;
    public BrinButton? ErrorNextButton => _errorNextButton;
    public BrinButton? ErrorQuitButton => _errorQuitButton;

    public Text StageNoText => _stageNoText;
    public Text GoalNumberText => _goalNumber;
    public BrinButton RestartButton => _restartButton;
    public BrinButton SettingButton => _settingButton;
    public SceneObject StartScreen => _startScreen;
    public SceneObject InPlayScreen => _inPlayScreen;
    public SceneObject ClearScreen => _clearScreen;
    public SceneObject GameOverScreen => _gameOverScren;
    public SceneObject ErrorScreen => _errorScreen;
    public SceneObject ClearEffect => _clearEffect;
    /// <summary>The settings screen last opened, while it is there.</summary>
    public SettingController? SettingWindow => _settingWindow is { IsAlive: true } w ? w : null;
    public BrinButton NextButton => _nextButton;

    /// <summary>
    /// Whether something drawn over the board covers it: any covering input layer (a window, a screen, the
    /// stage select or the key help, a dialog, the debug panel, the advertisement SDK's screens, the curtain
    /// until it is open), now or at any point of this frame's input. Nothing that plays the board (taps,
    /// tube keys, restart) works meanwhile; the covering layer's own keys do.
    /// </summary>
    public bool IsBoardCovered => World.InputLayers.BoardCovered;

    /// <summary>The scheme's interface colour, which stands out on its background; the board's cursor and tube numbers take it too.</summary>
    public Color UiColor { get; private set; } = Color.White;

    /// <summary>
    /// Colours the interface after the scheme: the two header buttons' faces (their labels follow the face
    /// in every state), the stage number and the goal; beside those, the goal's caption, the hint line and
    /// the header band, which turns light behind dark texts and dark behind light ones.
    /// </summary>
    public void SetUiColor(Color color)
    {
        UiColor = color;
        _settingButton.SetColor(color);
        _restartButton.SetColor(color);
        _goalNumber.Color = color;
        _stageNoText.Color = color;
        if (_dealIdText is not null) _dealIdText.Color = color;
        if (_goalCaption is not null) _goalCaption.Color = color;
        if (_hint is not null) _hint.Color = color;
        _header?.SetToneBehind(color);
        if (_playBar is { } bar)
        {
            foreach (var b in (ReadOnlySpan<BrinButton>)[bar.Undo, bar.Redo, bar.Hint, bar.Stages, bar.Help]) b.SetColor(color);
            bar.Retry?.SetColor(color);
            bar.Solve?.SetColor(color);
            bar.Moves.Color = color;
            bar.Note.Color = color;
        }
    }

    public void SetStageNo(int stageNo)
    {
        _stageNoText.Content = string.Format(CultureInfo.InvariantCulture, "Stage {0}", stageNo);
        // Any stage number, up to the largest, stays on one line beside the buttons.
        if (_layout is not null) _layout.FitStageNo(_stageNoText);
        else _header?.FitOnOneLine(_stageNoText, UI.HeaderView.StageNoFontSize);
    }

    public void ShowStartScreen(bool show, Action? onStart)
    {
        _startScreen.SetActive(show);
        _onStartCallback = onStart;
    }

    public void ShowInPlayScreen(bool show, Action? callback)
    {
        _inPlayScreen.SetActive(show);
        _restartCallback = callback;
    }

    /// <summary>Starts the clear effect at the moment of the clear, before the clear screen shows.</summary>
    public void StartClearEffect() => _clearEffect.SetActive(true);

    public void ShowClearScreen(bool show, Action? onNext)
    {
        _clearEffect.SetActive(true);
        _clearScreen.SetActive(show);
        _onNextCallback = onNext;
    }

    public void ShowGameOverScreen(bool show, Action<bool>? callback)
    {
        _gameOverScren.SetActive(show);
        _onRetryCallback = callback;
    }

    public void ShowGoalNumber(BallNumber goal)
    {
        _goalNumber.SceneObject.SetActive(true);
        _goalNumber.Content = goal.GetNumber().ToString(CultureInfo.InvariantCulture);
    }

    public void HideGoalNumber() => _goalNumber.SceneObject.SetActive(false);

    /// <summary>Starts opening the curtain; the routine ends with this controller.</summary>
    public void UnFoldFader() => StartRoutine(ScreenFader.FadeIn());

    /// <summary>Shows why the stage could not be built, with a way to try again and a way on to the next stage.</summary>
    public void ShowStageError(string message, Action retry, Action next)
    {
        ShowError(message, retry, next, null);
    }

    /// <summary>Shows why no stage can be built from the content, with a way to try again and a way to quit; there is no way on.</summary>
    public void ShowContentError(string message, Action retry, Action quit)
    {
        ShowError(message, retry, null, quit);
    }

    private void ShowError(string message, Action retry, Action? next, Action? quit)
    {
        _inPlayScreen.SetActive(false);
        _errorText.Content = message;
        _errorNextButton?.SceneObject.SetActive(next is not null);
        _errorQuitButton?.SceneObject.SetActive(quit is not null);
        _errorScreen.SetActive(true);
        _errorRetryCallback = retry;
        _errorNextCallback = next;
        _errorQuitCallback = quit;
    }

    public void OnTapToStart(PointerEventData _) => Take(ref _onStartCallback)?.Invoke();

    public void RestartStage(BrinButton _) => Take(ref _restartCallback)?.Invoke();

    public void OnNextStage(BrinButton _) => Take(ref _onNextCallback)?.Invoke();

    public void OnContinueOrRetry(BrinButton button)
    {
        var callback = _onRetryCallback;
        _onRetryCallback = null;
        callback?.Invoke(button.Data == 0);
    }

    public void OnClickCompleteButton(BrinButton _) => _onCompleteCallback?.Invoke();

    public void ShowSettingWindow(BrinButton _) => _settingWindow = SettingController.Create(s_onSettingClose ??= static () => { }, _root);

    public void OnErrorRetry(BrinButton _) => Take(ref _errorRetryCallback)?.Invoke();

    public void OnErrorNext(BrinButton _) => Take(ref _errorNextCallback)?.Invoke();

    public void OnErrorQuit(BrinButton _) => Take(ref _errorQuitCallback)?.Invoke();

    private static Action? Take(ref Action? callback)
    {
        var held = callback;
        callback = null;
        return held;
    }

    /// <summary>
    /// The board's shortcuts click the buttons they stand for, so each key gets its button's filter and
    /// sound. They act only while nothing covers the board; the windows' own keys are theirs (see
    /// <see cref="InputLayerStack"/>).
    /// </summary>
    protected override void Update()
    {
        if (IsBoardCovered) return;
        var input = World.Input;
        if (input.WasKeyPressedInWorld(Key.C, KeyModifiers.Control)) CopyDealId();
        else if (input.WasKeyPressedInWorld(Key.V, KeyModifiers.Control)) PasteDeal();
        else if (input.WasKeyPressedInWorld(Key.R)) _restartButton.Click();
        else if (input.WasKeyPressedInWorld(Key.S)) _settingButton.Click();
        else if (_playBar is { } bar) PlayBarKeys(input, bar);
    }

    /// <summary>
    /// Whether a window holds the keyboard focus or took this frame's Enter or Space (the stuck notice's
    /// buttons, which sit beside a board that still plays): the board's Enter must not also act.
    /// </summary>
    public bool HasWindowFocus => World.InputLayers.HoldsFocus;

    /// <summary>
    /// U, Backspace or Ctrl+Z undo; Ctrl+Y or Ctrl+Shift+Z redo; H asks for a hint; T retries the deal, G
    /// shows its solution; L opens the stage select, ? the help. A chord counts by the modifiers held with its
    /// key, however fast it was typed.
    /// </summary>
    private static void PlayBarKeys(InputState input, UI.PlayBar.Parts bar)
    {
        if (input.WasKeyPressedInWorld(Key.Z, KeyModifiers.Control | KeyModifiers.Shift) || input.WasKeyPressedInWorld(Key.Y, KeyModifiers.Control)) bar.Redo.Click();
        else if (input.WasKeyPressedInWorld(Key.Z, KeyModifiers.Control) || input.WasKeyPressedInWorld(Key.U) || input.WasKeyPressedInWorld(Key.Backspace)) bar.Undo.Click();
        else if (input.WasKeyPressedInWorld(Key.H)) bar.Hint.Click();
        else if (input.WasKeyPressedInWorld(Key.T)) bar.Retry?.Click();
        else if (input.WasKeyPressedInWorld(Key.G)) bar.Solve?.Click();
        else if (input.WasKeyPressedInWorld(Key.L)) bar.Stages.Click();
        else if (input.WasKeyPressedInWorld(Key.Slash)) bar.Help.Click();
    }
}
