namespace Knockabout.Game;

/// <summary>Every kind the player can spawn. The numbers go into events and must never be reordered.</summary>
public enum Type
{
    Chicken = 0,
    Dog = 1,
    Pig = 2,
    Raccon = 3,
    Borodach = 4,
    Gopnik = 5,
    Monster = 6,
    Box = 7,
    Brick = 8,
    Concrete = 9,
    CubikRubik = 10,
    Glass = 11,
    Ladder = 12,
    Boul = 13,
    Stool = 14,
    Bat = 15,
    Bottle = 16,
    Granata = 17,
    Knife = 18,
    RedBarrel = 19,
    Gelik = 20,
    Taxi = 21,
    AK = 22,
    Rabbit = 23,
    Bum = 24,
}
