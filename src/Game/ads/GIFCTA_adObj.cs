using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A promotion slot fed by a downloaded list; its on-screen parts are scene data.</summary>
public class GIFCTA_adObj
{
    public string name = "";
    public ADType _Adtype;

    /// <summary>Address of the slot's promotion list.</summary>
    public string? _hostedJsonUrl;

    public GIFCTAList _GIFCTAList = new();

    /// <summary>The promotion in use.</summary>
    public AdBase _finalAdBase = new();

    /// <summary>Index of the promotion last shown.</summary>
    public int adcounter = -1;

    /// <summary>Frames of the downloaded GIF; null until decoded.</summary>
    [NonSerialized] public GifAnimation? _gifloaded;

    /// <summary>The picture's rectangle: shown and hidden as the promotion's visible part.</summary>
    public Image? _AD_Image;
    public AnimatedImage? _AnimImg;
    public GameObject? RootTint;
    public CanvasGroup? Cgrp;
    public Button? _CTABtn;
    public Button? _CloseBtn;

    /// <summary>Address of the GIF whose frames <see cref="_gifloaded"/> holds.</summary>
    [NonSerialized] internal string? loadedGif;

    /// <summary>Address of a GIF being fetched for a later entry of the list, or null.</summary>
    [NonSerialized] internal string? loadingGif;

    /// <summary>Where the slot stands, for the state dump and tests.</summary>
    [NonSerialized] internal string status = "configured";
}
