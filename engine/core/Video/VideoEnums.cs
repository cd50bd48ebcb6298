namespace Engine.Video;

/// <summary>Where a <see cref="VideoPlayer"/> puts its picture.</summary>
public enum VideoRenderMode
{
    /// <summary>In front of everything its camera draws in the world, behind the camera's canvases.</summary>
    CameraNearPlane,
    /// <summary>Behind everything its camera draws, just after the camera's clear.</summary>
    CameraFarPlane,
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>, stretched to its size; nothing is drawn.</summary>
    RenderTexture,
    /// <summary>Only into <see cref="VideoPlayer.Texture"/>, for the caller to draw.</summary>
    ApiOnly,
}

/// <summary>How a camera-plane picture is fitted to the screen; the clip's shape is kept except by <see cref="Stretch"/>.</summary>
public enum VideoAspectRatio
{
    /// <summary>At the clip's own size in pixels, centred.</summary>
    NoScaling,
    /// <summary>As tall as the screen; the sides are cut off or left as bars.</summary>
    FitVertically,
    /// <summary>As wide as the screen; the top and bottom are cut off or left as bars.</summary>
    FitHorizontally,
    /// <summary>All of the picture shows, with bars where the shapes differ.</summary>
    FitInside,
    /// <summary>The screen is covered; what overhangs is cut off.</summary>
    FitOutside,
    /// <summary>The screen is covered exactly, the picture distorted.</summary>
    Stretch,
}

/// <summary>Where a <see cref="VideoPlayer"/> sends the clip's sound.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>The sound is not played.</summary>
    None,
    /// <summary>Through the <see cref="AudioSource"/> set for each track.</summary>
    AudioSource,
}
