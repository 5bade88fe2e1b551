namespace Engine.UI;

/// <summary>The axes a scroll view moves its content along.</summary>
public enum ScrollMovement { Vertical, Horizontal, Both }
