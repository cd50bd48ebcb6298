/*
 * Checks tubes on their own, apart from goals and stages: the sizes that follow from the capacity,
 * the balls as a stack, the search for a tube under a screen point, and the layout in rows. A
 * tube's position is its foot, and heights and ball slots are measured up from there. Push adds on
 * top and raises OnConditionChange, while Remove takes the top ball off the count without an
 * event. Peek counts down from the top and gives null outside the balls held.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.TestTubes;

namespace App.Tests.Model;

public sealed class TestTubeTests : IDisposable
{
    private readonly ModelHost _model = new();

    public void Dispose() => _model.Dispose();

    [Fact]
    public void Capacity_sets_height_entrance_slots_and_pictures()
    {
        var tube = _model.NewTube(4);
        // A place away from the origin shows that the entrance and the slots move with the tube.
        tube.Transform.Position = new Vector3(1f, -2f, 0f);

        Assert.Equal(4, tube.Capacity);
        Assert.Equal(2.8575f, tube.Height, 5);
        // The entrance lies 0.1 above the rim: 2.8575 + 0.1 = 2.9575 over the foot.
        Assert.Equal(-2f + 2.9575f, tube.Entrance.Y, 5);
        // Slots are 0.6 apart from 0.072 up, so slot 3 is at 0.072 + 3 × 0.6 = 1.872. Adding 2
        // takes out the tube's y, and rounding hides float error.
        Assert.Equal([0.072f, 0.672f, 1.272f, 1.872f], Enumerable.Range(0, 4).Select(i => MathF.Round(tube.GetBallPosition(i, Ball.Radius).Y + 2f, 4)));
        Assert.Equal(1f, tube.GetBallPosition(3, Ball.Radius).X);
        foreach (var name in (string[])["Front", "Back"])
            Assert.Equal(2.8575f, tube.Transform.Find(name)!.SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Size.Y, 5);
    }

    [Fact]
    public void Setting_the_capacity_again_empties_the_tube()
    {
        var tube = _model.Fill(_model.NewTube(3), BallNumber.N2, BallNumber.N4);

        tube.Initialize(5);

        Assert.True(tube.IsEmpty);
        Assert.Equal(5, tube.Capacity);
        Assert.Null(tube.Peek(0));
    }

    [Fact]
    public void Push_raises_the_event_after_the_count_grows_and_a_full_tube_ignores_it()
    {
        var tube = _model.NewTube(4);
        var seen = new List<int>();
        // The listener notes the count at the moment of the event, so a first entry of 1 proves
        // that the ball was already counted.
        tube.OnConditionChange.AddListener(() => seen.Add(tube.NumBalls));

        _model.Fill(tube, BallNumber.N2, BallNumber.N4, BallNumber.N8, BallNumber.N16);
        var extra = _model.NewBall(BallNumber.N32);
        tube.Push(extra);

        Assert.Equal([1, 2, 3, 4], seen);
        Assert.True(tube.IsFull);
        Assert.Equal(BallNumber.N16, tube.Peek(0)!.Number);
        // The refused ball is left untouched: it gets no parent, and no fifth event was seen.
        Assert.Null(extra.Transform.Parent);
    }

    [Fact]
    public void Peek_and_remove_stay_within_the_balls()
    {
        var tube = _model.NewTube(3);
        Assert.Null(tube.Peek(0));
        tube.Remove(); // ignored on an empty tube
        Assert.True(tube.IsEmpty);

        _model.Fill(tube, BallNumber.N2, BallNumber.N4);
        Assert.Equal(BallNumber.N4, tube.Peek(0)!.Number);
        Assert.Equal(BallNumber.N2, tube.Peek(1)!.Number);
        Assert.Null(tube.Peek(2));
        Assert.Null(tube.Peek(-1));

        // The listener is added after the balls went in, so it can only count an event raised by
        // Remove.
        int raised = 0;
        tube.OnConditionChange.AddListener(() => raised++);
        var top = tube.Peek(0)!;
        tube.Remove();

        Assert.Equal(0, raised);
        Assert.Equal(1, tube.NumBalls);
        Assert.Same(tube.Transform, top.Transform.Parent); // the ball stays until pushed elsewhere
        Assert.Null(tube.Peek(1));
    }

    [Fact]
    public void Hit_test_finds_the_tube_under_the_point_unless_its_collider_is_off()
    {
        var tube = _model.NewTube(4);
        tube.Transform.Position = new Vector3(1f, -1f, 0f);
        _model.Host.Tick();
        var finder = new TestTubeFinder(_model.Camera);
        // This point is 0.1 right of the tube's middle and 1.5 above its foot, well inside the
        // glass. The other lies a whole unit to the side.
        var onTube = _model.Camera.WorldToScreenPoint(new Vector3(1.1f, 0.5f, 0f));
        var beside = _model.Camera.WorldToScreenPoint(new Vector3(2f, 0.5f, 0f));

        Assert.Same(tube, finder.Hit(onTube));
        Assert.Null(finder.Hit(beside));

        tube.SetEnable(false);
        Assert.Null(finder.Hit(onTube));
    }

    /// <summary>
    /// Each row gives the tube count, then the x positions of the upper and the lower row. Up to
    /// five tubes share one row. From six on the upper row takes four, or five when there are nine
    /// or ten, and the rest go below. Neighbours are 1.2 apart, but 1 in a row of five, which keeps
    /// it within -2 to 2.
    /// </summary>
    public static TheoryData<int, float[], float[]> Layouts => new()
    {
        { 1, [0f], [] },
        { 2, [-0.6f, 0.6f], [] },
        { 3, [-1.2f, 0f, 1.2f], [] },
        { 4, [-1.8f, -0.6f, 0.6f, 1.8f], [] },
        { 5, [-2f, -1f, 0f, 1f, 2f], [] },
        { 6, [-1.8f, -0.6f, 0.6f, 1.8f], [-0.6f, 0.6f] },
        { 7, [-1.8f, -0.6f, 0.6f, 1.8f], [-1.2f, 0f, 1.2f] },
        { 8, [-1.8f, -0.6f, 0.6f, 1.8f], [-1.8f, -0.6f, 0.6f, 1.8f] },
        { 9, [-2f, -1f, 0f, 1f, 2f], [-1.8f, -0.6f, 0.6f, 1.8f] },
        { 10, [-2f, -1f, 0f, 1f, 2f], [-2f, -1f, 0f, 1f, 2f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Tubes_are_laid_out_in_centred_rows(int num, float[] upperXs, float[] lowerXs)
    {
        var tubes = TestTubeFactory.Create(num, 4);

        Assert.Equal(num, tubes.Length);
        bool singleRow = lowerXs.Length == 0;
        // A single row is centred on y = 0 by lowering the foot half the tube's height.
        float upperY = singleRow ? -0.5f * tubes[0].Height : App.GameScene.Libs.ModelScene.UpperRowY;
        var expected = upperXs.Select(x => new Vector3(x, upperY, 0f))
            .Concat(lowerXs.Select(x => new Vector3(x, App.GameScene.Libs.ModelScene.LowerRowY, 0f)));
        // Tubes are expected upper row first, left to right. Zip stops at the shorter list, so the
        // length check above is what catches a missing or extra tube.
        Assert.All(expected.Zip(tubes), pair =>
            Assert.True(Vector3.Distance(pair.First, pair.Second.Transform.Position) < 1e-4f, $"expected {pair.First}, got {pair.Second.Transform.Position}"));
    }
}
