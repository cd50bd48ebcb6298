using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// The keys the host keeps for itself: F11, and Enter while Alt is held, switch full screen. The game
/// never sees them, press or release, so Alt+Enter on a screen that goes on with Enter does not also
/// go on. Keys are fed in the order they happened.
/// </summary>
internal sealed class FullScreenChord
{
    private bool _leftAlt;
    private bool _rightAlt;
    private bool _enterTaken;
    private bool _toggle;

    /// <summary>True when the host takes the key: the game must not see it.</summary>
    public bool Take(Key key, bool down)
    {
        switch (key)
        {
            case Key.LeftAlt:
                _leftAlt = down;
                return false;
            case Key.RightAlt:
                _rightAlt = down;
                return false;
            case Key.F11:
                if (down) _toggle = true;
                return true;
            case Key.Enter when down:
                if (!_leftAlt && !_rightAlt) return false;
                _enterTaken = true;
                _toggle = true;
                return true;
            case Key.Enter:
                // The release of an Enter the host took is the host's too, even if Alt went up first.
                bool taken = _enterTaken;
                _enterTaken = false;
                return taken;
            default:
                return false;
        }
    }

    /// <summary>Whether a switch was asked for since the last call.</summary>
    public bool TakeToggle()
    {
        bool toggle = _toggle;
        _toggle = false;
        return toggle;
    }
}
