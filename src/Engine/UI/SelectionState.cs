namespace Tallyfoss.Engine;

/// <summary>The look a control is in.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
