using IronClash.Game.Level;
using IronClash.Platform.Animation;
using IronClash.Platform.Core;
using IronClash.Platform.Navigation;
using IronClash.Platform.Physics;

namespace IronClash.Game.Combat;

/// <summary>The player vehicle's rules for people on foot: soldiers go down freely, a customer run over loses the level.</summary>
public partial class VehicleCollision
{
    public SceneObject? killedpanel;

    /// <summary>Touching a person at this speed or slower knocks nobody down.</summary>
    public const float KnockDownSpeed = 0.5f;

    partial void MoreCollisionRules(Collision collision)
    {
        var tag = HealthScript.TagOf(collision.OtherCollider);
        if (tag == "soldier" && collision.ImpactSpeed > KnockDownSpeed)
        {
            KnockDown(collision.OtherCollider);
        }
        if (tag == "Customer" && collision.ImpactSpeed > KnockDownSpeed)
        {
            KnockDown(collision.OtherCollider);
            killedpanel?.SetActive(true);
            FailureText.Note(Scene, FailReason.Customer);
            FailLevel();
        }
    }

    /// <summary>The person falls: its pose reads "Dead", its walker stops and its body no longer blocks anyone.</summary>
    internal static void KnockDown(Collider hit)
    {
        var person = hit.AttachedRigidbody?.Object ?? hit.Object;
        var animator = person.GetComponent<Animator>() ?? hit.Object.GetComponent<Animator>();
        animator?.SetBool("Dead", true);
        var agent = person.GetComponent<NavAgent>() ?? hit.Object.GetComponent<NavAgent>();
        if (agent != null) agent.Speed = 0;
        var capsule = hit as CapsuleCollider ?? person.GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
    }
}
