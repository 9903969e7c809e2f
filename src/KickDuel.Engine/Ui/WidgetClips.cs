namespace KickDuel.Engine.Ui;

/// <summary>The popup clips of the house look.</summary>
public static class WidgetClips
{
    public const string PopupShowName = "PopupShow";
    public const string PopupHideName = "PopupHide";
    public const float PopupShowSeconds = 0.2f;
    public const float PopupHideSeconds = 0.15f;
    public const float PopupSmallScale = 0.92f;

    /// <summary>Scale 0.92 → 1 with a fade in, 0.2 s, on the object at <paramref name="targetPath"/> (the player's own when empty).</summary>
    public static WidgetClip PopupShow(string targetPath = "", string name = PopupShowName) =>
        new WidgetClip(name, PopupShowSeconds)
            .Tween(ClipProperty.Scale, PopupSmallScale, 1, targetPath)
            .Tween(ClipProperty.Alpha, 0, 1, targetPath);

    /// <summary>The reverse of <see cref="PopupShow"/> in 0.15 s.</summary>
    public static WidgetClip PopupHide(string targetPath = "", string name = PopupHideName) =>
        new WidgetClip(name, PopupHideSeconds)
            .Tween(ClipProperty.Scale, 1, PopupSmallScale, targetPath)
            .Tween(ClipProperty.Alpha, 1, 0, targetPath);
}
