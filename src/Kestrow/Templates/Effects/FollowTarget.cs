namespace Kestrow.Templates;

/// <summary>
/// Keeps a pooled effect on a moving body without becoming its child: the effect follows
/// <see cref="Target"/> each late frame, after physics has moved it. Not parenting means a body
/// destroyed mid-flight (a level unloading) never takes the pool's instance with it; the effect
/// simply stays where the body was last seen until the pool takes it back.
/// </summary>
public sealed class FollowTarget : SceneScript
{
    private Transform? _target;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Follow();
        }
    }

    protected override void OnDisabled() => _target = null;

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (_target == null) return;
        if (_target.SceneObject.IsDestroyed)
        {
            _target = null;
            return;
        }

        Transform.Position = _target.Position;
    }
}
