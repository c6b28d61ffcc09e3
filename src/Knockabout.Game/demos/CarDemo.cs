using Knockabout.Game.Core;
using Knockabout.Game.Services;
using Knockabout.Game.UI;
using Knockabout.Game.Vehicles;

namespace Knockabout.Game.Demos;

/// <summary>
/// The staging of the rewarded video's clip: the Gelik on the lawn before a stack of crates, taken over so
/// that the chase camera follows it. The recorder's script then drives it.
/// </summary>
public static class CarDemo
{
    public static CarObject? Stage(Runtime runtime)
    {
        var container = runtime.FindObjectOfType<ObjectContainer>();
        var panel = runtime.FindObjectOfType<GameplayPanel>();
        var gelik = runtime.FindObjectOfType<AdRewardManager>()?._gelik?.CreatableObjects.FirstOrDefault();
        if (container is null || panel is null || gelik is null)
            return null;
        var go = runtime.Instantiate(gelik.gameObject, new Vector3(0f, 1.2f, -26f), Quaternion.Identity);
        container.Add(go.GetComponent<CreatbleObject>()!);
        var crate = runtime.FindObjectOfType<Shop>()?.GetPanel(ShopTypes.UseObject)?.Spawner?.CreaterObjectButtons
            .FirstOrDefault(e => e.TypeObject == Type.Box)?._creatableObjects.FirstOrDefault();
        if (crate is not null)
            for (var layer = 0; layer < 3; layer++)
                for (var i = 0; i < 4 - layer; i++)
                {
                    var box = runtime.Instantiate(crate.gameObject, new Vector3(-1.5f + i + layer * 0.5f, 0.5f + layer * 1.01f, -6f), Quaternion.Identity);
                    container.Add(box.GetComponent<CreatbleObject>()!);
                }
        var car = go.GetComponent<CarObject>()!;
        panel.OnSelectedCar(car);
        return car;
    }
}
