namespace KickDuel.Game.Framework;

/// <summary>Balance, name and id of one player; copied on assignment. Texts are never null.</summary>
public struct WGPOrvoWalletUserShort
{
    private string? m_userName;
    private string? m_userID;

    public WGPOrvoWalletUserShort(float userBalance, string userName, string userID)
    {
        UserBalance = userBalance;
        m_userName = userName;
        m_userID = userID;
    }

    public float UserBalance { get; set; }

    public string UserName
    {
        readonly get => m_userName ?? string.Empty;
        set => m_userName = value;
    }

    public string UserID
    {
        readonly get => m_userID ?? string.Empty;
        set => m_userID = value;
    }
}
