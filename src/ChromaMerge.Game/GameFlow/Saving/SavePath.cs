using System.Globalization;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// A place in the saved document, such as <c>gridData.gridPiecesData[3]</c>, kept as a format and its indices
/// so that checking a good document builds no text; the text is made only for an error message.
/// </summary>
internal readonly record struct SavePath(string Format, int First = 0, int Second = 0)
{
    public string Field(string name) =>
        string.Format(CultureInfo.InvariantCulture, Format, First, Second) + (name.Length == 0 ? "" : "." + name);

    public override string ToString() => Field("");
}
