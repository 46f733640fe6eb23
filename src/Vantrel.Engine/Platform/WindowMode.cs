/*
 * Two display modes for the window; an unset value means Windowed.
 */
namespace Vantrel.Engine.Platform;

public enum WindowMode
{
    Windowed,
    Fullscreen,
}
