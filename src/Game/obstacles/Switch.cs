using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A pressable switch: hit by the ball, a bottle or a stone, it plays its press and starts its mover, once.</summary>
public class Switch : Behaviour
{
    public SwitchMove? switchMove;
    public Animator? anim;

    protected override void Start()
    {
        if (anim) anim!.enabled = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (!other.CompareTag("Bird") && !other.CompareTag("stone") && !other.CompareTag("pig")) return;
        if (anim) anim!.enabled = true;
        if (switchMove) switchMove!.isAccessed = true;
        var box = GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = false;
    }
}
