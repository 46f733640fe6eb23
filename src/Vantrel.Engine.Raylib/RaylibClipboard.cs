/*
 * Passes clipboard text between the engine and raylib's window, turning null into an empty string
 * both ways.
 */
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Raylib;

/// <summary>The desktop clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
}
