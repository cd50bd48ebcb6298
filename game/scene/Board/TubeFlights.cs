using System.Collections;
using System.Numerics;
using App.GameScene.Entities;
using Engine.Core;
using Engine.SceneGraph;
using Plinth.Easings;

namespace App.GameScene.Board;

/// <summary>
/// Finished tubes flying off the top of the screen along a curve that bows in depth, once their goal's
/// stars are over; and their way back for an undone move. Several can fly at once.
/// </summary>
internal sealed class TubeFlights
{
    private readonly Stage _stage;
    // Where each flying tube stood, and which flight is its current one, so an undone goal can come back.
    private readonly Dictionary<TestTube, (Vector3 Home, int Flight)> _flights = [];
    private int _flightCount;

    public TubeFlights(Stage stage) => _stage = stage;

    private World World => _stage.World;

    /// <summary>Starts the flight of <paramref name="tube"/> once <paramref name="goal"/>'s effect has played; returns at once.</summary>
    public void FlyOff(TestTube tube, TestTubeGoal? goal)
    {
        var p0 = tube.Transform.Position;
        var p1 = GetDestination(p0);
        var curve = new CatmullRom(p0, p1, GetNormal(p0, p1));
        int flight = ++_flightCount;
        _flights[tube] = (p0, flight);
        _stage.StartRoutine(Fly(tube.Transform, curve, goal, () => _flights.TryGetValue(tube, out var f) && f.Flight == flight));
    }

    /// <summary>Stops the flight of <paramref name="tube"/>, or keeps it from starting, and stands the tube where it stood. A tube that never flew is left where it is.</summary>
    public void Return(TestTube tube)
    {
        if (!_flights.Remove(tube, out var flight)) return;
        World.Tweens.KillTweensOf(tube.SceneObject);
        tube.Transform.Position = flight.Home;
    }

    private static Vector3 GetNormal(Vector3 p0, Vector3 p1)
    {
        float s = p0.X < p1.X ? 1f : -1f;
        return new Vector3(s * (p1.Y - p0.Y), -(p1.X - p0.X), 0f);
    }

    /// <summary>Straight above <paramref name="position"/> on screen, <see cref="BoardMotion.FlyOffMargin"/> pixels over the top edge, at its depth.</summary>
    private Vector3 GetDestination(Vector3 position)
    {
        var camera = World.Rendering.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.");
        var screen = camera.WorldToScreenPoint(position);
        return camera.ScreenToWorldPoint(new Vector3(screen.X, World.Screen.Height + BoardMotion.FlyOffMargin, screen.Z));
    }

    private IEnumerator Fly(Transform t, CatmullRom c, TestTubeGoal? goal, Func<bool> stillFlying)
    {
        while (goal is not null && goal.IsEffectPlaying) yield return null;
        // Taken back by an undo while the stars played: the tube stays.
        if (!stillFlying()) yield break;
        World.Tweens.To(() => c.Ratio, ratio =>
        {
            c.Ratio = ratio;
            t.Position = c.Current;
        }, 1f, BoardMotion.FlyOffSeconds, t.SceneObject);
        yield return null;
    }
}
