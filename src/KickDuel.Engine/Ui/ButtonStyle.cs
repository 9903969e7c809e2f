namespace KickDuel.Engine.Ui;

public enum ButtonStyle
{
    /// <summary>Green #27AE60: the main action.</summary>
    Primary,

    /// <summary>Slate #2D3A4F.</summary>
    Secondary,

    /// <summary>Red #C0392B.</summary>
    Danger,

    /// <summary>No background: an accent-coloured caption ("Use password").</summary>
    Text,
}
