namespace Engine.UI;

/// <summary>Direction in which a progress bar fills.</summary>
public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
