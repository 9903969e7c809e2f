namespace KickDuel.Engine.Ui;

/// <summary>The look state of a pressable widget, worked out one way for every kind.</summary>
internal static class WidgetState
{
    /// <param name="pressedOffWidget">Stays pressed while the held press wanders off the widget (a slider knob being dragged).</param>
    public static ButtonVisualState Of(Widget widget, bool interactable, bool pressedOffWidget = false)
    {
        if (!interactable)
        {
            return ButtonVisualState.Disabled;
        }

        if (!widget.IsActiveAndEnabled)
        {
            return ButtonVisualState.Normal;
        }

        var pointer = widget.Object.World.Device.Pointer;
        var hovered = pointer.IsHovering(widget.Object);
        var held = pointer.IsDown && ReferenceEquals(pointer.PressObject, widget.Object);
        return held && (hovered || pressedOffWidget) ? ButtonVisualState.Pressed
            : hovered ? ButtonVisualState.Hover
            : ButtonVisualState.Normal;
    }
}
