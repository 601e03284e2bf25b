using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Traffic;

/// <summary>
/// The traffic pooling volume that travels with the camera, on the layer "traffic pooler": a large
/// sphere trigger tagged "big sphere" (traffic and birds exist only inside it) and a box trigger tagged
/// "small box" just in front of the camera (spawners inside it do not spawn, so nothing appears in
/// view). This component only holds the two triggers.
/// </summary>
public sealed class TrafficPooler : Component
{
    /// <summary>Radius of the big sphere in metres.</summary>
    public const float DefaultRadius = 130f;

    public SphereCollider? bigSphere;

    public BoxCollider? smallBox;

    /// <summary>
    /// Makes the volume under <paramref name="camera"/>: the sphere round it, the box covering what it sees
    /// of the road close ahead.
    /// </summary>
    public static TrafficPooler Create(World world, SceneObject camera, float radius = DefaultRadius)
    {
        var root = world.Create("TrafficPooler", camera);
        root.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        root.Layer = GameLayers.TrafficPooler;
        var pooler = root.Add<TrafficPooler>();

        var sphere = world.Create("big sphere", root);
        sphere.Layer = GameLayers.TrafficPooler;
        sphere.Tag = GameTags.BigSphere;
        pooler.bigSphere = sphere.Add<SphereCollider>();
        pooler.bigSphere.Radius = radius;
        pooler.bigSphere.IsTrigger = true;

        var box = world.Create("small box", root);
        box.Layer = GameLayers.TrafficPooler;
        box.Tag = GameTags.SmallBox;
        box.LocalPosition = new Vector3(0f, 0f, 45f);
        pooler.smallBox = box.Add<BoxCollider>();
        pooler.smallBox.Size = new Vector3(60f, 40f, 90f);
        pooler.smallBox.IsTrigger = true;
        return pooler;
    }
}
