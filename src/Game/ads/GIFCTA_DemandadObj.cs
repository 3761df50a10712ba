using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A slot for one directly linked promotion: its GIF address and link are scene data.</summary>
public class GIFCTA_DemandadObj
{
    public ADType _Adtype;
    public AdBase _finalAdBase = new();

    /// <summary>Frames of the downloaded GIF; null until decoded.</summary>
    [NonSerialized] public GifAnimation? _gifloaded;

    /// <summary>The picture's rectangle: shown and hidden as the promotion's visible part.</summary>
    public Image? _AD_Image;
    public AnimatedImage? _AnimImg;
    public GameObject? RootTint;
    public CanvasGroup? Cgrp;
    public Button? _CTABtn;
    public Button? _CloseBtn;
}
