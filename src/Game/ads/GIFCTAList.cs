namespace Tallyfoss.Game;

/// <summary>A promotion list file: {"_list": [ {CTA_android_Url, CTA_ios_Url, GIFUrl}, … ]}.</summary>
public class GIFCTAList
{
    public List<AdBase> _list = new();
}
