namespace Engine.UI;

/// <summary>Horizontal placement of each line inside a label.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>Vertical placement of the text block inside a label.</summary>
public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>What a label does with text that does not fit.</summary>
public enum LabelOverflow
{
    /// <summary>Wraps at the width; lines below the height are not shown.</summary>
    ClampContent,
    /// <summary>Wraps at the width; the font shrinks until the text fits the height.</summary>
    ShrinkContent,
    /// <summary>No wrapping (only line feeds); the label takes the text's size.</summary>
    ResizeFreely,
    /// <summary>Wraps at the width; the label's height follows the text.</summary>
    ResizeHeight,
}

/// <summary>Decoration drawn behind the text.</summary>
public enum LabelEffect { None, Shadow, Outline }
