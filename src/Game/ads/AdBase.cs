namespace Tallyfoss.Game;

/// <summary>One promotion, as the promotion list file has it.</summary>
public class AdBase
{
    /// <summary>Link the call-to-action opens (a store page).</summary>
    public string? CTA_android_Url;

    /// <summary>Link for another mobile platform; carried, never opened.</summary>
    public string? CTA_ios_Url;

    /// <summary>Address of the promotion's GIF.</summary>
    public string? GIFUrl;
}
