namespace Broodmoon.Engine;

/// <summary>What a contact hook is told: the other collider and its object.</summary>
public readonly record struct Contact(BoxCollider2D collider, BoxCollider2D otherCollider)
{
    public SceneObject otherObject => otherCollider.sceneObject;
    public SceneObject gameObject => otherCollider.sceneObject;
    public Transform transform => otherCollider.transform;
}
