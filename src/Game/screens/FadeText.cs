using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Lowers its text's opacity by 0.01 every frame until it is gone (about 100 frames), drawing it white.</summary>
public class FadeText : Behaviour
{
    public Text? textRef;
    public float alpha;

    protected override void Awake()
    {
        textRef ??= GetComponent<Text>();
        if (textRef != null) alpha = textRef.alpha;
    }

    protected override void Update()
    {
        if (textRef == null || textRef.alpha <= 0f) return;
        alpha -= 0.01f; // kept in the field: the colour's alpha is stored in 1/255 steps
        textRef.color = new Color(1f, 1f, 1f, Math.Max(0f, alpha));
    }
}
