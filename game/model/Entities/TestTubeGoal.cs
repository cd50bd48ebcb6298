using System.Globalization;
using System.Text;
using App.GameScene.Libs.Balls;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Entities;

/// <summary>
/// The goal display of a tube: its number and padlock while the goal is pending, then the padlock's fall,
/// the stars and a tube that takes no taps once the goal is met. Whether it is met is the puzzle's to say
/// (a push that leaves the tube holding exactly one ball of the goal number); the board view tells the
/// goal when. Every tube carries one; only tubes the stage gives a goal are initialised.
/// </summary>
public sealed class TestTubeGoal : Component
{
    // Goal text colour per goal number, indexed by value − 1; N2048 takes the gradient instead.
    private static readonly Color[] s_textColors =
    [
        Color.FromBytes(236, 79, 83),
        Color.FromBytes(241, 242, 94),
        Color.FromBytes(88, 219, 0),
        Color.FromBytes(31, 251, 255),
        Color.FromBytes(255, 98, 0),
        Color.FromBytes(127, 40, 255),
        Color.FromBytes(248, 53, 247),
        Color.FromBytes(80, 80, 80),
        Color.FromBytes(38, 50, 252),
        Color.FromBytes(237, 39, 87),
        Color.FromBytes(218, 255, 85),
        Color.FromBytes(255, 255, 255),
        Color.FromBytes(255, 255, 255),
    ];

    [Serialized] private TestTube? _testTube;
    [Serialized] private SceneObject? _clearCondition;
    [Serialized] private WorldText? _text;
    [Serialized] private ParticleEffect? _particleSystem;
    [Serialized] private KeyLock? _keyLock;
    [Serialized] private TextGradient _gradient2048;
    private BallNumber _goal;
    private bool _hasGoal;
    private bool _isAccomplished;
    private bool _usesGradient;

    public bool IsAccomplished => _isAccomplished;

    public bool IsEffectPlaying => _particleSystem?.IsPlaying ?? false;

    public BallNumber Goal => _goal;

    public bool HasGoal => _hasGoal;

    /// <summary>The padlock hanging over the goal display while the goal is pending.</summary>
    internal KeyLock? Padlock => _keyLock;

    /// <summary>The goal was met while the stage filled its tubes: the tube is done from the start and shows no goal.</summary>
    public bool IsMetAtStart { get; private set; }

    /// <summary>Whether the goal text is drawn with the N2048 gradient rather than one colour.</summary>
    internal bool UsesGradient => _usesGradient;

    internal void Setup(TestTube testTube, SceneObject clearCondition, WorldText text, ParticleEffect particleSystem, KeyLock keyLock, TextGradient gradient2048)
    {
        _testTube = testTube;
        _clearCondition = clearCondition;
        _text = text;
        _particleSystem = particleSystem;
        _keyLock = keyLock;
        _gradient2048 = gradient2048;
    }

    /// <summary>Gives <paramref name="tube"/> the goal <paramref name="number"/>, pending.</summary>
    /// <exception cref="InvalidOperationException">The tube's object carries no goal.</exception>
    public static TestTubeGoal Initialize(TestTube tube, BallNumber number)
    {
        ArgumentNullException.ThrowIfNull(tube);
        var goal = tube.GetComponent<TestTubeGoal>()
            ?? throw new InvalidOperationException($"'{tube.Name}' has no TestTubeGoal; the tube template must carry one.");
        goal.InitializeInner(number);
        goal._hasGoal = true;
        goal._goal = number;
        return goal;
    }

    public bool IsGoalFor(TestTube testTube) => _testTube == testTube;

    private void InitializeInner(BallNumber number)
    {
        _isAccomplished = false;
        _goal = number;
    }

    /// <summary>
    /// For a goal the stage's filling met: it is done from the start, with no display, padlock or effect,
    /// as if it had never been pending, and the tube takes no taps.
    /// </summary>
    internal void SettleMetAtStart()
    {
        IsMetAtStart = true;
        _isAccomplished = true;
        _particleSystem?.Stop(clear: true);
        _clearCondition?.SetActive(false);
        if (_keyLock is { SceneObject.IsAlive: true } keyLock) keyLock.SceneObject.Destroy();
        Tube.SetEnable(false);
    }

    protected override void Start()
    {
        // A goal met before the first frame keeps its display hidden.
        _clearCondition?.SetActive(_hasGoal && !_isAccomplished);
        if (_text is not null) _text.Text = FaceValue;
        SetTextColor(_goal);
    }

    private string FaceValue => _goal.GetNumber().ToString(CultureInfo.InvariantCulture);

    private void SetTextColor(BallNumber ballNumber)
    {
        if (_text is null) return;
        if (ballNumber == BallNumber.N2048)
        {
            _usesGradient = true;
            _text.Text = GradientText(FaceValue, _gradient2048);
            return;
        }
        if (ballNumber <= 0) return;
        // The table stops at N8192; the numbers above it are shown in white.
        int index = (int)ballNumber - 1;
        _text.Color = index < s_textColors.Length ? s_textColors[index] : Color.White;
    }

    private static string GradientText(string text, TextGradient gradient)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            float t = text.Length == 1 ? 0.5f : i / (float)(text.Length - 1);
            sb.Append("<color=").Append(gradient.Across(t).ToHex()).Append('>').Append(text[i]).Append("</color>");
        }
        return sb.ToString();
    }

    /// <summary>Shows the goal met, at the push that met it: the padlock falls off, the display goes, the stars play and the tube takes no more taps.</summary>
    internal void Accomplish()
    {
        if (_isAccomplished) return;
        var tube = Tube;
        // The padlock leaves its parent before the display that holds it is hidden.
        (_keyLock ?? throw new InvalidOperationException($"'{Name}' has no padlock; the tube template must carry one.")).Unlock();
        _clearCondition?.SetActive(false);
        _particleSystem?.Play();
        _isAccomplished = true;
        tube.SetEnable(false);
    }

    /// <summary>
    /// Takes a met goal back, for an undone move: the goal is pending again, its display shows with a
    /// padlock hanging from it (a fresh one from the tube template; the old one has fallen away) and the tube
    /// takes taps again.
    /// </summary>
    internal void Reopen(KeyLock padlockTemplate)
    {
        ArgumentNullException.ThrowIfNull(padlockTemplate);
        if (!_isAccomplished) return;
        if (_keyLock is { IsAlive: true } fallen) fallen.SceneObject.Destroy();
        if (_clearCondition is not null)
        {
            var fresh = World.Instantiate(padlockTemplate, _clearCondition.Transform);
            fresh.Transform.LocalPosition = padlockTemplate.Transform.LocalPosition;
            fresh.SceneObject.Name = padlockTemplate.SceneObject.Name;
            _keyLock = fresh;
            _clearCondition.SetActive(true);
        }
        _particleSystem?.Stop(clear: true);
        _isAccomplished = false;
        Tube.SetEnable(true);
    }

    private TestTube Tube => _testTube ?? throw new InvalidOperationException($"'{Name}' watches no tube.");
}
