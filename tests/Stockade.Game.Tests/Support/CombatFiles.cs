/*
 * Supplies the JSON templates that let a test world spawn a walking enemy which can shoot, take
 * damage and drop loot. Walker writes the enemy and appends extra fields to its WalkableEnemy
 * component, adding the separating comma only when there are some. Files puts the default walker
 * together with the shot and damage number it refers to, ready to be passed to a world as content.
 */
namespace Stockade.Game.Tests.Support;

/// <summary>Templates of the enemy side for the tests' worlds: a walker, its shot and its floating number.</summary>
public static class CombatFiles
{
    /// <summary>The authored values of a walking enemy; a test changes some by replacing the template.</summary>
    public static string Walker(string fields = "") => $$"""
        { "name": "Walker", "layer": "Enemies",
          "components": {
            "WalkableEnemy": { "vaultManager": "core/hub", "animator": "Model", "hpBar": "Canvas/Bar", "hpBarCanvas": "Canvas", "hp": 30,
                               "visionDistance": 6, "attackDelay": 1, "attackDistance": 5,
                               "damage": 5, "rotationSpeed": 10, "bounceTransform": "Model", "bounceSize": 0.3, "renderer": "Model",
                               "collider": ".", "bulletPrefab": "combat/shot", "fireParticlePlace": "Muzzle", "agent": ".",
                               "moveSpeed": 3, "distanceToAddDamage": 2,
                               "loots": [ { "Drop": "kinds/wood", "Count": 2 } ] {{(fields.Length > 0 ? ", " + fields : "")}} },
            "DamageNumbers": { "prefab": "combat/damage", "withoutDamage": "slow" },
            "NavigationAgent": { "speed": 3, "radius": 0.4 },
            "Rigidbody": { "isKinematic": true },
            "CapsuleCollider": { "center": [0, 0.9, 0], "radius": 0.4, "height": 1.8 } },
          "children": [
            { "name": "Model", "components": { "Animator": {}, "PrimitiveRenderer": { "shape": "Capsule", "material": { "color": "#3355aa" } } } },
            { "name": "Muzzle", "position": [0, 1, 0.5] },
            { "name": "Canvas", "position": [0, 2.2, 0], "components": { "Canvas": { "mode": "World" } },
              "children": [ { "name": "Bar", "components": { "Slider": {} } } ] } ] }
        """;

    /// <summary>
    /// The paths have to match the names used in the walker: "combat/shot" is found at
    /// templates/combat/shot.json and "combat/damage" at templates/combat/damage.json. Renaming one
    /// side alone breaks the reference.
    /// </summary>
    public static readonly (string Path, string Json)[] Files =
    [
        ("templates/walker.json", Walker()),
        ("templates/combat/damage.json", """
            { "name": "Damage", "components": { "Canvas": { "mode": "World" }, "DamageEffect": { "text": "Text" } },
              "children": [ { "name": "Text", "components": { "TextLabel": {} } } ] }
            """),
        ("templates/combat/shot.json", """{ "name": "Shot", "components": { "Bullet": { "moveSpeed": 15, "distanceToDamage": 0.3 } } }"""),
    ];
}
