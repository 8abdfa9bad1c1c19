namespace Marksman.Game;

/// <summary>A text node whose content a label component can read and replace.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
