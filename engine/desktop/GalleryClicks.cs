using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;

namespace Engine.Desktop;

/// <summary>Plays a sound when the player clicks the gallery's sprite row: the audio path end to end.</summary>
internal sealed class GalleryClicks : Component
{
    public BoxCollider2D? Target { get; set; }
    public AudioSource? Sound { get; set; }

    protected internal override void Update()
    {
        var input = World.Input;
        if (!input.PrimaryPressedInWorld || World.Rendering.MainCamera is not { } camera) return;
        var p = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
        if (World.Physics2D.OverlapPoint(new Vector2(p.X, p.Y)) != Target) return;
        Sound?.Play();
        World.Haptics.Play(HapticPattern.Light);
    }
}
