#!/usr/bin/env python3
"""Writes the shipped data folder: StaticData.plist (the catalogue) and GameStateData.plist (the
first saved game), in the same form the game's own writer uses, and prints a balance report.

    python3 tools/make_shipped_data.py            # writes src/Marksman.Game/StreamingAssets/
    python3 tools/make_shipped_data.py --report   # only the report

The files are committed; neither the build nor the tests run this.
"""
import functools
import itertools
import math
import os
import sys
from xml.sax.saxutils import escape

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "src", "Marksman.Game", "StreamingAssets")


# ---------------------------------------------------------------- writing

class Text(str):
    """A number the catalogue keeps in a string element ("text decimal", "text integer")."""


def num_text(x):
    if isinstance(x, float) and x.is_integer():
        x = int(x)
    if isinstance(x, float):
        return Text(("%.3f" % x).rstrip("0").rstrip("."))
    return Text(str(x))


def write_value(out, value, level):
    pad = "  " * level
    if isinstance(value, bool):
        out.append(pad + ("<true/>" if value else "<false/>"))
    elif isinstance(value, int):
        out.append(pad + "<integer>%d</integer>" % value)
    elif isinstance(value, float):
        # As the game writes a real: a whole number without a point.
        out.append(pad + "<real>%s</real>" % ("%d" % value if value.is_integer() else repr(value)))
    elif isinstance(value, str):
        out.append(pad + "<string>%s</string>" % escape(value).replace("\r", "&#13;"))
    elif isinstance(value, dict):
        if not value:
            out.append(pad + "<dict/>")
            return
        out.append(pad + "<dict>")
        for k, v in value.items():
            out.append(pad + "  <key>%s</key>" % escape(k))
            write_value(out, v, level + 1)
        out.append(pad + "</dict>")
    elif isinstance(value, list):
        if not value:
            out.append(pad + "<array/>")
            return
        out.append(pad + "<array>")
        for v in value:
            write_value(out, v, level + 1)
        out.append(pad + "</array>")
    else:
        raise TypeError(type(value))


def document(root):
    out = ['<?xml version="1.0" encoding="UTF-8"?>',
           '<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">',
           '<plist version="1.0">']
    write_value(out, root, 1)
    out.append("</plist>")
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------- rifles

# key, display name, damage, range, stability, reload (s), zoom, clip, fire rate, kick, money price, gold price,
# muzzle velocity (m/s: the bullet's flight time, and so its drop and drift, at every range)
RIFLES = [
    ("M24", "M24 SWS", 120, 600, 30, 3.6, 4, 5, 1, 6, 1500, 0, 790),
    ("SV-98 Tactical", "SV-98 Tactical", 175, 850, 38, 3.3, 6, 5, 1, 7, 4500, 0, 820),
    ("QBU-88", "QBU-88", 240, 1050, 45, 3.0, 7, 8, 2, 5, 10000, 30, 840),
    ("M107", "M107", 320, 1400, 50, 2.8, 9, 8, 2, 9, 0, 45, 860),
    ("APR570", "APR570", 400, 1700, 56, 2.6, 11, 10, 1, 8, 26000, 0, 880),
    ("Thunder2000", "Thunder 2000", 480, 2000, 62, 2.4, 13, 10, 2, 8, 45000, 110, 890),
    ("Blaze A80", "Blaze A80", 560, 2300, 68, 2.2, 15, 12, 2, 7, 0, 150, 900),
]

# Money for steps 1 to 5 of a kind on the first rifle; later rifles cost more (PRICE_SCALE).
LADDER = [200, 400, 700, 1100, 1600]
PRICE_SCALE = [1.0, 1.5, 2.2, 3.0, 4.0, 5.2, 6.5]

STEP_NAMES = {
    "BarrelUpgrade": ["Flash Hider", "Compensator", "Muzzle Brake", "Tuned Brake", "Competition Brake"],
    "AmmoUpgrade": ["Match Rounds", "Boat-Tail Rounds", "Hollow Points", "Armour Piercing", "Hand Loads"],
    "StockUpgrade": ["Polymer Stock", "Adjustable Stock", "Chassis Stock", "Bedded Stock", "Carbon Stock"],
    "PistolGrip": ["Rubber Grip", "Textured Grip", "Palm Swell Grip", "Thumbhole Grip", "Custom Grip"],
    "ScopeUpgrades": ["Red Dot Sight", "Fixed Optic", "Variable Optic", "Long Range Optic", "Ballistic Optic"],
    "ClipUpgrade": ["Extended Magazine", "Polymer Magazine", "Steel Magazine", "High-Capacity Magazine", "Competition Magazine"],
}
IDS = {"BarrelUpgrade": "bu", "AmmoUpgrade": "au", "StockUpgrade": "su", "PistolGrip": "pu",
       "ScopeUpgrades": "sc", "ClipUpgrade": "cu", "SilencerUpgrade": "sp", "NightVisionUpgrade": "nv"}
ARRAY_ORDER = ["AmmoUpgrade", "ClipUpgrade", "SilencerUpgrade", "StockUpgrade", "BarrelUpgrade",
               "ScopeUpgrades", "NightVisionUpgrade", "PistolGrip"]


def step_stats(array, tier):
    """What one step of a kind adds on the rifle of that tier (0 = M24)."""
    if array == "BarrelUpgrade":
        return {"damage": 10 + 2 * tier, "range": 40 + 8 * tier}
    if array == "AmmoUpgrade":
        return {"damage": 14 + 2 * tier, "reload": -0.04}
    if array == "StockUpgrade":
        return {"damage": 4 + tier, "range": 20 + 4 * tier, "stability": 2}
    if array == "PistolGrip":
        return {"stability": round(3 + 0.1 * tier, 1), "reload": -0.05}
    if array == "ScopeUpgrades":
        return {"zoom": 1}
    if array == "ClipUpgrade":
        return {"clip": 1, "reload": -0.02}
    return {}


def round50(x):
    return int(round(x / 50.0)) * 50


def ladder(array, tier):
    scale = PRICE_SCALE[tier]
    steps = []
    if array in STEP_NAMES:
        for n, name in enumerate(STEP_NAMES[array], start=1):
            price = round50(LADDER[n - 1] * scale)
            step = {"name": name, "uniqueName": IDS[array] + str(n), "price": num_text(price)}
            if n >= 4:  # the top steps may also be paid in gold
                step["priceGold"] = max(1, round(price / 400))
            step["stats"] = {k: num_text(v) for k, v in step_stats(array, tier).items()}
            steps.append(step)
    elif array == "SilencerUpgrade":
        price = round50(1500 * scale)
        steps.append({"name": "Silencer", "uniqueName": "sp1", "price": num_text(price),
                      "priceGold": max(1, round(price / 400)), "stats": {}})
    else:
        for n, (name, base) in enumerate([("Night Vision", 1200), ("Thermal Night Vision", 2400)], start=1):
            steps.append({"name": name, "uniqueName": "nv%d" % n, "price": num_text(round50(base * scale)), "stats": {}})
    return steps


def weapons():
    out = []
    for tier, (key, name, dmg, rng, stab, rel, zoom, clip, fire, kick, price, gold, velocity) in enumerate(RIFLES):
        w = {"name": name, "gunKey": key, "fireRate": fire, "damage": dmg, "clipSize": clip, "kickPower": kick,
             "reloadTime": num_text(rel), "stability": num_text(stab), "range": num_text(rng), "maxZoom": zoom,
             "muzzleVelocity": velocity}
        if price:
            w["price"] = price
        if gold:
            w["priceGold"] = gold
        w["Upgrades"] = {array: ladder(array, tier) for array in ARRAY_ORDER}
        out.append(w)
    return out


# ---------------------------------------------------------------- vehicles

# key, name, price, gold, durability, speed, steering, acceleration
CARS = [
    ("sedan", "Sedan", 4000, 0, 120, 190, 38, 5),
    ("suv", "SUV", 9000, 0, 200, 175, 32, 5),
    ("coupé", "Coupé", 15000, 40, 100, 290, 52, 8),
    ("taxi", "Taxi", 6500, 0, 130, 205, 42, 6),
    ("limo", "Limo", 0, 60, 220, 210, 28, 5),
    ("pickup", "Pickup", 2500, 0, 160, 150, 30, 4),
    ("copcar", "Copcar", 22000, 80, 210, 330, 50, 9),
]


def cars():
    out = []
    for key, name, price, gold, dur, speed, steer, acc in CARS:
        c = {"name": name, "carKey": key, "price": price}
        if gold:
            c["priceGold"] = gold
        c.update({"durability": dur, "speed": speed, "steering": steer, "acceleration": acc})
        out.append(c)
    return out


# ---------------------------------------------------------------- missions

# name, briefing, energy, money, xp, (damage, range, stability, zoom, clip), night, mandatory, scenery:
# the land the line runs through as the briefing tells it (MissionScene's sceneries: farmland, dunes,
# salt, town, rocks, yard; the training's cleared range), written with the briefing from this one row.
R1_STANDARD = [
    ("First Light", "Bandits wait for the morning train at the water tower. Take your post on the last carriage and stop them before they board.",
     1, 700, 12, (100, 450, 24, 3, 3), False, False, "farmland", "tower"),
    ("Dust Devils", "Riders are closing in from the dunes on both sides of the line. Pick them off before they reach the doors.",
     1, 900, 15, (110, 520, 27, 4, 4), False, False, "dunes", "tower"),
    ("Signal Box", "A gang has taken the signal box ahead and means to switch us onto the siding. Clear the box and the rooftops around it.",
     2, 1100, 18, (120, 600, 30, 4, 5), False, False, "farmland", "station"),
    ("Cattle Crossing", "The herd has stopped the train at the crossing, and that is no accident. Watch the ridge: they will come while we stand still.",
     2, 1500, 22, (140, 650, 34, 5, 5), False, False, "farmland", "tower creek"),
    ("Long Bridge", "We cross the long bridge at walking pace. Gunmen are hiding in the girders and on the far bank. Nobody gets on.",
     2, 1800, 26, (160, 710, 38, 5, 6), False, False, "farmland", "creek"),
    ("Coal Yard", "We take on coal at the yard, and the yard is crawling with raiders behind every heap. Keep the crew alive until we move.",
     2, 2200, 30, (180, 770, 42, 6, 6), False, False, "yard", "tower station"),
    ("Night Freight", "The freight runs dark tonight. Shooters are waiting along the cutting, seen only by their muzzle flashes. Trust your scope.",
     3, 2800, 35, (205, 840, 46, 7, 7), True, False, "rocks", "creek"),
    ("Canyon Run", "The canyon walls are high and full of caves. They will shoot down at us from both sides; you shoot back first.",
     3, 3300, 40, (230, 900, 50, 7, 8), False, False, "rocks", "creek"),
    ("Last Stop", "The end of the line, and every gang of the valley is waiting at the station. Hold the train until the passengers are out.",
     3, 3900, 46, (255, 980, 54, 8, 8), False, False, "town", "station tower"),
]

R1_OTHER = {
    "boss": [
        ("The Foreman", "The man behind the raids rides with his guards on the hill above the works. Take the guards, then take him.",
         4, 5000, 70, (240, 900, 50, 7, 7), False, True, "yard", "tower"),
    ],
    "driving": [
        ("Road Escort", "Drive alongside the train on the old road and keep the riders off its flank.",
         2, 1600, 24, (130, 600, 30, 4, 5), False, False, "farmland", ""),
        ("Dust Trail", "The gang is racing us to the pass. Keep pace on the trail and shoot from the wheel.",
         2, 2100, 30, (160, 700, 36, 5, 6), False, False, "dunes", ""),
        ("Hot Pursuit", "They robbed the mail car and ran for the hills. Catch them before they reach the border.",
         3, 2800, 38, (200, 820, 44, 6, 7), False, False, "farmland", ""),
    ],
    "support": [
        ("Covering Fire", "Our men are going in on foot to free the hostages. Keep their heads down from the water tower.",
         2, 1700, 24, (140, 650, 34, 5, 5), False, False, "farmland", "tower"),
        ("Medic Run", "The doctor has to cross the open square to reach the wounded. Nobody shoots at him while you watch.",
         2, 2200, 30, (170, 740, 40, 6, 6), False, False, "town", "station"),
        ("Hold the Platform", "Passengers are changing trains under fire. Hold the platform until the last one is aboard.",
         3, 2900, 38, (210, 860, 47, 7, 7), False, False, "town", "station"),
    ],
    "mayor": [
        ("The Mayor's Ride", "The mayor travels with us to the county seat, and somebody wants him off the train for good.",
         3, 2600, 36, (190, 800, 44, 6, 7), False, False, "farmland", "station tower"),
        ("Town Hall", "The mayor speaks on the steps of the town hall at noon. Watch every window on the square.",
         3, 3400, 44, (240, 920, 51, 7, 8), False, True, "town", "station"),
    ],
}

# The bosses shoot back fast: they also recommend a reload time, at most these seconds.
REQ_RELOAD = {"The Foreman": 3.3, "The Baron": 2.6}

MAYOR_MESSAGES = {
    "The Mayor's Ride": "I have a town to run. Get me there in one piece and you will not regret it.",
    "Town Hall": "They can shoot at me, but they cannot shut me up. Keep an eye on those windows.",
    "The Governor": "The governor is my guest, and a guest of this town comes home safe. See to it.",
    "Election Day": "Every vote counts today, mine too. I will be on the steps until the polls close.",
}

TUTORIALS = [
    ("Basic Training: Aim", "Bottles on the fence. {Look} to aim, {scope} to scope, {fire} to fire. Take your time.",
     0, 200, 5, (0, 0, 0, 0, 0), False, False, "range", ""),
    ("Basic Training: Breathe", "The wind moves the shot. Hold your breath to steady the scope, then squeeze.",
     0, 250, 5, (0, 0, 0, 0, 0), False, False, "range", ""),
    ("Basic Training: Moving Targets", "Targets on a moving cart. Lead them, wait for the moment, and fire.",
     0, 300, 5, (0, 0, 0, 0, 0), False, False, "range", ""),
]

R2_STANDARD = [
    ("Salt Flats", "Out on the salt flats there is nowhere to hide, for them or for us. Hit them before they get close.",
     2, 4600, 50, (270, 1050, 56, 9, 9), False, False, "salt", ""),
    ("Mirage", "The heat plays tricks with the distance. Riders come out of the shimmer; make every shot count.",
     2, 4900, 54, (290, 1120, 58, 9, 9), False, False, "dunes", "tower"),
    ("Pump Station", "The pump station keeps the boiler full, and raiders have taken it. Without water we go nowhere.",
     3, 5300, 58, (310, 1200, 60, 10, 10), False, False, "dunes", "tower"),
    ("Switchback", "The line climbs the mountain in switchbacks. Enemies above and below, and the train never straight.",
     3, 5800, 62, (335, 1280, 62, 10, 10), False, False, "rocks", "creek"),
    ("Tunnel Mouth", "We stop at the tunnel mouth to clear the track. Whoever waits in the dark will come out shooting.",
     3, 6200, 66, (360, 1360, 64, 11, 10), True, False, "rocks", "creek"),
    ("Rockfall", "A rockfall blocks the line, and the men who started it are watching from the slopes.",
     3, 6700, 70, (385, 1440, 66, 11, 11), False, False, "rocks", "creek"),
    ("Ghost Town", "The old mining town is empty at night, or should be. Lamps are moving behind the windows.",
     4, 7300, 75, (410, 1520, 68, 12, 11), True, True, "town", "station tower"),
    ("High Trestle", "The trestle is a mile of timber over a gorge. They only need one charge; do not let them place it.",
     4, 7900, 80, (440, 1600, 70, 12, 12), False, True, "rocks", "creek"),
    ("Terminus", "The company's terminus, the baron's own town. Everything he has left is waiting for us.",
     4, 8600, 86, (470, 1700, 72, 13, 12), False, True, "town", "station tower"),
]

R2_OTHER = {
    "boss": [
        ("The Baron", "The railway baron who paid for every raid is leaving town on his private car. He does not leave.",
         5, 10800, 120, (460, 1650, 70, 13, 12), True, True, "town", "station"),
    ],
    "driving": [
        ("Desert Convoy", "Our supply trucks cross the desert beside the line. Ride with them and keep the raiders off.",
         3, 5000, 56, (300, 1150, 58, 9, 9), False, False, "dunes", ""),
        ("Rail Race", "The baron's men race us on the road to the junction. Whoever gets there first sets the points.",
         3, 6000, 64, (350, 1300, 62, 10, 10), False, False, "farmland", ""),
        ("Breakneck", "Down the mountain road at full speed, with the gang behind us and the drop beside us.",
         4, 7100, 72, (400, 1480, 66, 11, 11), False, False, "rocks", ""),
    ],
    "support": [
        ("Overwatch", "The sheriff's posse moves up the valley. You watch the rocks above them.",
         3, 5200, 56, (300, 1180, 58, 9, 9), False, False, "rocks", "creek"),
        ("Supply Drop", "Supplies come down by cable to the mining camp. Keep the thieves off the landing.",
         3, 6100, 64, (350, 1320, 62, 10, 10), False, False, "rocks", "tower"),
        ("Rear Guard", "The train is pulling out and the gang is boarding the last car. Hold the rear until we are clear.",
         4, 7200, 72, (400, 1500, 66, 11, 11), True, False, "farmland", "station"),
    ],
    "mayor": [
        ("The Governor", "The governor rides with the mayor today. Two targets for them, one guardian: you.",
         4, 6500, 68, (380, 1400, 64, 10, 10), False, True, "farmland", "station"),
        ("Election Day", "The whole valley votes today, and the baron's men mean to keep the voters at home.",
         4, 8200, 82, (440, 1620, 70, 12, 12), False, True, "town", "station tower"),
    ],
}


# ---------------------------------------------------------------- road chases

# Who comes alongside the player's vehicle in each driving mission, by (region, number): the
# riders' mounts, then the enemy vehicles with a gunman each, in the order they come. The early
# roads are riders only; trucks and cars join later, motorbikes replace horses in region 2.
DRIVING_LAYOUTS = {
    (1, 1): (["horse", "horse", "horse"], []),
    (1, 2): (["horse", "horse", "motorbike"], ["truck"]),
    (1, 3): (["horse", "motorbike", "horse"], ["truck", "car"]),
    (2, 1): (["motorbike", "horse", "motorbike"], ["truck"]),
    (2, 2): (["motorbike", "motorbike", "horse"], ["car", "truck"]),
    (2, 3): (["motorbike", "motorbike", "horse", "motorbike"], ["car", "truck"]),
}


def driving_layout(region, number):
    riders, vehicles = DRIVING_LAYOUTS[(region, number)]
    return {"riders": riders, "enemyVehicles": vehicles}


# The standard missions that open another type or region when won, beyond the next standard
# mission: each type opens once the standard missions have reached its first mission's rifle,
# and the last standard mission of region 1 opens region 2.
CAMPAIGN_OPENS = {
    "1-standard-2": "1-driving-1",
    "1-standard-3": "1-support-1",
    "1-standard-5": "1-mayor-1",
    "1-standard-8": "1-boss-1",
    "1-standard-9": "2-standard-1",
    "2-standard-2": "2-driving-1",
    "2-standard-3": "2-support-1",
    "2-standard-5": "2-mayor-1",
    "2-standard-9": "2-boss-1",
}

TYPES = ["boss", "standard", "driving", "support", "mayor"]


# ---------------------------------------------------------------- mission layouts

# Who is in each boss, support and mayor mission besides the gunmen, by mission name. A route is a
# list of stops, each (to the player's right, height above the ground, ahead) in metres from the
# player's start as the player faces, so one route serves every variant of the scene: the allies
# walk the ground to the player's left, beside the standing train, and are safe at the last stop.
# The gunmen face them across open ground on that side (from the far side the wagons would hide a
# man on foot), and the stops are long: the walk lasts about a minute under fire, time enough for
# a player who leaves the hunters be to lose one of them.
LEFT_SIDE_WALK = [[-6.0, 0.0, 8.0], [-6.5, 0.0, 17.0], [-6.0, 0.0, 26.0], [-5.0, 0.0, 35.0]]

FOOT_LAYOUTS = {
    # Bosses: the gunmen count him in; his health in hits of the recommended rifle, his armour's share of a body shot.
    "The Foreman": {"enemies": 5, "boss": "The Foreman", "bossHealth": 2.5, "bossArmour": 0.5},
    "The Baron": {"enemies": 6, "boss": "The Baron", "bossHealth": 2.8, "bossArmour": 0.5},
    # Support: who walks, how many, how much they take, how fast they go and how long they keep down at each stop.
    "Covering Fire": {"enemies": 4, "allies": "team", "allyCount": 3, "allyHealth": 100.0, "allySpeed": 1.7, "allyPause": 12.0,
                      "path": LEFT_SIDE_WALK, "trainStands": True},
    "Medic Run": {"enemies": 4, "allies": "doctor", "allyCount": 1, "allyHealth": 110.0, "allySpeed": 1.5, "allyPause": 14.0,
                  "path": [[-12.0, 0.0, 15.0], [-10.0, 0.0, 21.0], [-7.5, 0.0, 27.0], [-4.5, 0.0, 35.0]], "trainStands": True},
    "Hold the Platform": {"enemies": 5, "allies": "passengers", "allyCount": 4, "allyHealth": 80.0, "allySpeed": 1.4, "allyPause": 10.0,
                          "path": [[-5.0, 0.0, 7.0], [-5.0, 0.0, 16.0], [-5.0, 0.0, 25.0], [-4.0, 0.0, 34.0]], "trainStands": True},
    "Overwatch": {"enemies": 5, "allies": "team", "allyCount": 4, "allyHealth": 100.0, "allySpeed": 1.7, "allyPause": 12.0,
                  "path": LEFT_SIDE_WALK, "trainStands": True},
    "Supply Drop": {"enemies": 5, "allies": "team", "allyCount": 3, "allyHealth": 100.0, "allySpeed": 1.6, "allyPause": 12.0,
                    "path": [[-12.0, 0.0, 9.0], [-9.0, 0.0, 17.0], [-6.5, 0.0, 26.0], [-5.0, 0.0, 34.0]], "trainStands": True},
    # The train is pulling out: it rolls at a walking pace while the passengers hurry alongside without
    # a stop and climb aboard a wagon ahead of the player.
    "Rear Guard": {"enemies": 6, "allies": "passengers", "allyCount": 3, "allyHealth": 90.0, "allySpeed": 1.6, "allyPause": 0.0,
                   "path": [[-6.0, 0.0, -60.0], [-6.0, 0.0, -25.0], [-6.0, 0.0, 8.0], [-6.0, 0.0, 17.0], [-4.5, 0.0, 25.0], [-2.2, 0.0, 29.0], [-0.9, 1.4, 29.6]],
                   "trainStands": True, "trainSpeed": 1.2},
    # The mayor: on the player's wagon, or on the steps of the town hall by the standing train.
    "The Mayor's Ride": {"enemies": 4, "mayor": "train", "mayorHealth": 120.0},
    # On the steps, some of the gunmen shoot from the town hall's upper windows.
    "Town Hall": {"enemies": 5, "mayor": "steps", "mayorHealth": 120.0, "trainStands": True, "windowGunmen": 2},
    "The Governor": {"enemies": 5, "mayor": "train", "mayorHealth": 120.0, "guest": "The governor"},
    "Election Day": {"enemies": 6, "mayor": "steps", "mayorHealth": 130.0, "trainStands": True, "windowGunmen": 3},
}


def foot_layout(mission_type, name):
    """The on-foot part of a mission's layout: the boss, the allies and their route, the mayor's place."""
    if mission_type not in ("boss", "support", "mayor"):
        return {}
    return dict(FOOT_LAYOUTS[name])


def level_to_open(region, mission_type, number, total):
    key = "%d-%s-%d" % (region, mission_type, number)
    if key in CAMPAIGN_OPENS:
        return CAMPAIGN_OPENS[key]
    return "%d-%s-%d" % (region, mission_type, number + 1) if number < total else None


def level(region, mission_type, number, total, entry, wind, distance, car=False):
    name, briefing, energy, money, xp, (dmg, rng, stab, zoom, clip), night, mandatory, scenery, pieces = entry
    d = {"levelKey": mission_type, "levelName": name, "levelMessage": briefing, "scenery": scenery}
    if pieces:
        d["setPieces"] = pieces
    opens = level_to_open(region, mission_type, number, total)
    if opens:
        d["levelToOpen"] = opens
    if mission_type == "mayor":
        d["mayorMessage"] = MAYOR_MESSAGES.get(name, "")
    d.update({
        "energy": energy,
        "levelMoneyReward": num_text(money),
        "levelXpReward": num_text(xp),
        "criminalHp": 10 + 5 * (region - 1) + number,
        "zombiesToKill": num_text(3 + number),
        "headShotReward": money // 10,
        "wind": wind,
        "distance": distance,
    })
    if car:
        d["isCarLevel"] = True
    d.update({
        "isUpgradeMandatory": mandatory,
        "isNightMission": night,
        "reqStability": num_text(stab),
        # Only the bosses recommend a reload time; elsewhere the row stays hidden.
        "reqReloadTime": num_text(REQ_RELOAD.get(name, 0)),
        "reqDamage": num_text(dmg),
        "reqRange": num_text(rng),
        "reqZoom": num_text(zoom),
        "reqClip": num_text(clip),
    })
    layout = {}
    layout.update(foot_layout(mission_type, name))
    if car:
        layout.update(driving_layout(region, number))
    if layout:
        d["layout"] = layout
    return d


# How far a mission's farthest gunmen stand follows from the zoom it recommends: through that
# scope, at the window's 1080 rows and the 60-degree view, a man of 1.8 m is at least MIN_PIXELS
# tall there, a fair body shot; FAIR_MARGIN keeps a margin under it. The recommended range covers it.
MAN_HEIGHT, SCREEN_ROWS, VIEW_DEGREES, MIN_PIXELS, FAIR_MARGIN = 1.8, 1080, 60.0, 20.0, 0.9


def pixels_tall(distance, zoom):
    """How many rows of a 1080-row window a 1.8 m man fills at `distance` through a `zoom` scope."""
    half = math.tan(math.radians(VIEW_DEGREES / 2 / max(1, zoom)))
    return MAN_HEIGHT / distance * (SCREEN_ROWS / 2) / half


def far_distance(zoom, rng):
    """The mission's distance: the farthest gunmen as far as the recommended zoom shows a fair shot, within the range."""
    half = math.tan(math.radians(VIEW_DEGREES / 2 / max(1, zoom)))
    fair = MAN_HEIGHT * (SCREEN_ROWS / 2) / (MIN_PIXELS * half)
    return int(round(min(fair * FAIR_MARGIN, rng) / 10.0)) * 10


# A road chase is fought at the riders' track beside the road, not across the fields: its riders
# come up from behind and ride alongside the player's vehicle, this far off at most.
CHASE_DISTANCE = 30


def mission_distance(mission_type, entry):
    return CHASE_DISTANCE if mission_type == "driving" else far_distance(entry[5][3], entry[5][1])


def region_levels(region, standard, others, tutorials=None):
    r = {}
    for mission_type, entries in [("standard", standard)] + list(others.items()):
        total = len(entries)
        r[mission_type] = [
            level(region, mission_type, n, total, e, wind=min(5, 1 + (n - 1) // 2 + (region - 1)),
                  distance=mission_distance(mission_type, e), car=(mission_type == "driving"))
            for n, e in enumerate(entries, start=1)]
    if tutorials:
        # The second lesson teaches the wind and the drop, so it has enough of both to see.
        r["tutorial"] = [level(region, "tutorial", n, len(tutorials), e, wind=3 if n == 2 else 1, distance={1: 100, 2: 300, 3: 150}[n])
                         for n, e in enumerate(tutorials, start=1)]
    return r


def catalogue():
    return {
        "Cars": {"allCars": cars()},
        "Weapons": {"allWeapons": weapons()},
        "Levels": {"allLevels": [region_levels(1, R1_STANDARD, R1_OTHER, TUTORIALS), region_levels(2, R2_STANDARD, R2_OTHER)]},
        "Player": {},
        "Misc": {"goldPacks": [{"gold": g, "money": m} for g, m in GOLD_PACKS],
                 "dailyRewards": [daily_reward(step) for step in DAILY_REWARDS],
                 "powerUpPrices": dict(POWER_UP_PRICES),
                 "missionRating": mission_rating()},
    }


# ---------------------------------------------------------------- mission rating

# Per mission type, what the second and third star ask for: hits per hundred shots at least, and
# health points of damage at most (every enemy dropped by a headshot earns the third star too).
# An enemy takes two body shots or one headshot of the recommended rifle, so a steady player hits
# well over the accuracy asked for; shooting from a moving vehicle is harder, and a boss's guards
# shoot back longer. Training is not rated.
STAR_THRESHOLDS = {
    "standard": (60, 30),
    "boss": (55, 45),
    "driving": (45, 40),
    "support": (60, 30),
    "mayor": (60, 35),
}

# A star pays this percent of the mission's money reward the first time the mission earns it.
STAR_BONUS_PERCENT = 20


def mission_rating():
    return {"starBonusPercent": STAR_BONUS_PERCENT,
            "types": {t: {"accuracy": a, "damage": d} for t, (a, d) in STAR_THRESHOLDS.items()}}


# ---------------------------------------------------------------- gold

# Gold for money, a little cheaper by the gold in the bigger packs: (gold, money).
GOLD_PACKS = [(5, 2500), (12, 5500), (30, 12500), (75, 28000)]

# The daily reward ladder, one step a calendar day, the seventh the best: (money, gold, power-ups).
# Every other day brings one power-up, so a player who comes back daily never runs dry.
DAILY_REWARDS = [(300, 0, {}), (500, 0, {"spotter": 1}), (0, 2, {}), (800, 0, {"slowmo": 1}), (1000, 0, {}),
                 (0, 3, {"stable": 1}), (1500, 5, {})]

# What the arsenal asks in gold for one power-up: a slow motion is the strongest, a spotter the
# plainest. A week of the ladder (10 gold) buys two or three of them.
POWER_UP_PRICES = [("spotter", 3), ("slowmo", 5), ("stable", 4)]


def daily_reward(step):
    money, gold, power_ups = step
    entry = {"money": money, "gold": gold}
    if power_ups:
        entry["powerUps"] = dict(power_ups)
    return entry


def initial_state():
    types = ["boss", "standard", "driving", "support", "mayor"]
    region1 = {t: {"lock": t != "standard", "number": Text("1")} for t in types}
    region2 = {t: {"lock": True, "number": Text("1")} for t in types}
    return {
        "gold": 20,
        "money": 5000,
        "xp": 0,
        "energy": 10,
        "equippedGun": "M24",
        "equippedCar": "pickup",
        "upgradedWeapons": {"M24": {k: Text("0") for k in ["cu", "nv", "sp", "su", "bu", "sc", "au", "pu"]}},
        "carHealths": {"pickup": 70},
        "isBought": {"M24": "M24", "pickup": "pickup"},
        "powerups": {"spotter": 3, "slowmo": 3, "stable": 3},
        # Position 0 holds the place of a region 0 that does not exist, so regions count from 1.
        "levelStatus": [{}, region1, region2],
    }


# ---------------------------------------------------------------- balance report

KINDS = ["BarrelUpgrade", "AmmoUpgrade", "StockUpgrade", "PistolGrip", "ScopeUpgrades", "ClipUpgrade"]


def rifle_options(tier):
    # The reload time goes in negated, so that like the others more is better.
    key, name, dmg, rng, stab, rel, zoom, clip, *_ = RIFLES[tier]
    base = (dmg, rng, stab, zoom, clip, -rel)
    per_kind = []
    for array in KINDS:
        steps = ladder(array, tier)
        cum = [(0, (0, 0, 0, 0, 0, 0))]
        cost, add = 0, [0, 0, 0, 0, 0, 0]
        for s in steps:
            cost += int(s["price"])
            st = {k: float(v) for k, v in s["stats"].items()}
            add = [add[0] + st.get("damage", 0), add[1] + st.get("range", 0), add[2] + st.get("stability", 0),
                   add[3] + int(st.get("zoom", 0)), add[4] + int(st.get("clip", 0)), add[5] - st.get("reload", 0)]
            cum.append((cost, tuple(add)))
        per_kind.append(cum)
    return base, per_kind


@functools.lru_cache(maxsize=None)
def cheapest(tier, req, current):
    """Cheapest spend that takes rifle `tier` from upgrade levels `current` to meeting `req`: (cost, levels) or None."""
    base, per_kind = rifle_options(tier)
    best = None
    for levels in itertools.product(*[range(current[k], 6) for k in range(6)]):
        cost = sum(per_kind[k][levels[k]][0] - per_kind[k][current[k]][0] for k in range(6))
        if best is not None and cost >= best[0]:
            continue
        total = [base[i] + sum(per_kind[k][levels[k]][1][i] for k in range(6)) for i in range(6)]
        if all(total[i] >= req[i] - 1e-9 for i in range(6)):
            best = (cost, levels)
    return best


def need(entry):
    """A mission's recommendation as the search compares it: the five statistics, then the reload negated."""
    reload = REQ_RELOAD.get(entry[0])
    return tuple(entry[5]) + (-reload if reload else -1e9,)


def choices(req, owned, levels):
    """Every way to meet `req` from here: (spend, rifle tier, new levels); rifles sold for gold only are left out."""
    for tier, rifle in enumerate(RIFLES):
        if tier not in owned and rifle[10] == 0:
            continue
        found = cheapest(tier, req, levels.get(tier, (0,) * 6))
        if found is not None:
            yield found[0] + (0 if tier in owned else rifle[10]), tier, found[1]


def all_missions():
    """Every mission of the campaign by level key, tutorials aside."""
    out = {}
    for region, standard, others in [(1, R1_STANDARD, R1_OTHER), (2, R2_STANDARD, R2_OTHER)]:
        for mission_type, entries in [("standard", standard)] + list(others.items()):
            for n, e in enumerate(entries, start=1):
                out["%d-%s-%d" % (region, mission_type, n)] = (region, mission_type, n, len(entries), e)
    return out


def campaign_walk():
    """The order a player meets the missions in: a win opens the next of its type and what its
    record opens elsewhere, and of the open missions the player takes the one asking least of the rifle."""
    missions = all_missions()
    reached = {(1, "standard"): 1}
    walk = []
    while True:
        open_now = [k for k, (r, t, n, total, e) in missions.items()
                    if reached.get((r, t), 0) >= n and k not in {w[0] for w in walk}
                    and all(("%d-%s-%d" % (r, t, m)) in {w[0] for w in walk} for m in range(1, n))]
        if not open_now:
            break
        key = min(open_now, key=lambda k: (missions[k][4][5], missions[k][0], TYPES.index(missions[k][1])))
        r, t, n, total, entry = missions[key]
        opened = []
        if n < total:
            reached[(r, t)] = max(reached.get((r, t), 0), n + 1)
        target = level_to_open(r, t, n, total)
        if target and target not in ("%d-%s-%d" % (r, t, n + 1),):
            tr, tt, tn = target.split("-")
            reached[(int(tr), tt)] = max(reached.get((int(tr), tt), 0), int(tn))
            opened.append(target)
        walk.append((key, entry, opened))
    missing = sorted(set(missions) - {w[0] for w in walk})
    return walk, missing


def play(missions, money, owned, levels):
    """A player who wins every mission once, spends as little as it takes (looking one mission ahead),
    and replays the previous mission whenever the money is short. `missions` holds (label, entry) pairs."""
    replays_total = 0
    labels = [label for label, _ in missions]
    missions = [entry for _, entry in missions]
    for n, entry in enumerate(missions, start=1):
        best = None
        for spend, tier, new_levels in choices(need(entry), owned, levels):
            score = spend
            if n < len(missions):
                after = dict(levels)
                after[tier] = new_levels
                score += min(s for s, _, _ in choices(need(missions[n]), owned | {tier}, after))
            if best is None or score < best[0]:
                best = (score, spend, tier, new_levels)
        _, spend, tier, new_levels = best
        replays = 0
        while money < spend:
            money += missions[max(0, n - 2)][3]
            replays += 1
        replays_total += replays
        money -= spend
        owned = owned | {tier}
        levels = dict(levels)
        levels[tier] = new_levels
        print("  %-34s %-18s spends %6d on %-15s levels %s, %6d left, %d replays" % (labels[n - 1], entry[0], spend, RIFLES[tier][0], new_levels, money, replays))
        money += entry[3]
    return money, owned, levels, replays_total


def report():
    walk, missing = campaign_walk()
    print("a good player through the whole campaign (M24 owned, 5000 money, the tutorials' %d paid once):"
          % sum(t[3] for t in TUTORIALS))
    labelled = [(key + ("" if not opened else " opens " + ",".join(opened)), entry) for key, entry, opened in walk]
    _, _, _, replays = play(labelled, 5000 + sum(t[3] for t in TUTORIALS), {0}, {})
    print(" %d of %d missions reached, %d replays needed" % (len(walk), len(walk) + len(missing), replays))
    if missing:
        print(" NEVER REACHED: " + ", ".join(missing))
        sys.exit(1)
    for tier, rifle in enumerate(RIFLES):
        base, per_kind = rifle_options(tier)
        full = [base[i] + sum(k[-1][1][i] for k in per_kind) for i in range(6)]
        shown = lambda stats: tuple(round(x, 2) for x in stats[:5]) + (round(-stats[5], 2),)
        print("  %-15s base %s fully upgraded %s (reload last)" % (rifle[0], shown(base), shown(full)))


# ---------------------------------------------------------------- fight estimate

# The gunmen of a mission as the game's balance table (MissionBalance) makes them, and a rough
# picture of the fight the balance test plays: a patient marksman with the recommended rifle, in
# the open, shooting the three gunmen in the fight in turn, one shot each, until all are down.
# HITS_PER_LOOK is the hits one gunman in the fight lands per shot of the marksman at the chance
# his accuracy gives at his distance, fitted to what the test measures; the people the player
# covers keep low half the time (at their stops, or ducking after a hit). The gunmen stand from
# NEAR_SHARE to FAR_SHARE of the mission's distance (MissionScene.RangePosts) and their aim halves
# at HALF_SHARE of it (MissionBalance.AtRange); a road chase is fought at CHASE_AT metres.
HITS_PER_LOOK, COVERED_EXPOSED = 1.3, 0.5
NEAR_SHARE, FAR_SHARE, HALF_SHARE, CHASE_AT = 0.25, 0.95, 0.5, 18.0
HEADSHOT = 3.0

# The player's difficulty (the game's Difficulty.Levels): factors on the gunmen's reaction, accuracy
# and damage. The estimate counts hits per shot of the marksman, so a slower reaction shows only in
# the test's fight, not here.
DIFFICULTIES = [("EASY", 1.6, 0.4, 0.6), ("NORMAL", 1.0, 0.65, 1.0), ("HARD", 0.7, 0.85, 1.4)]


def threat(mission_type, number, damage, enemies=0):
    """MissionBalance.ThreatFor: (gunmen, health, accuracy, half-accuracy distance, gun damage)."""
    number = max(1, number)
    if enemies <= 0:
        enemies = {"tutorial": 1 + (number + 1) // 2, "boss": min(9, 5 + number // 3)}.get(mission_type, min(8, 3 + number // 2))
    tough = {"tutorial": 0.5, "boss": 1.5}.get(mission_type, 1.0)
    damage = damage if damage > 0 else 92 + 8 * number
    accuracy = min(0.5, max(0.25, 0.28 + 0.006 * number * tough))
    return enemies, round(1.6 * damage * tough), accuracy, 20 + min(number, 12), round(5 + 0.1 * min(number, 20))


def fight_estimate(mission_type, number, entry, head, difficulty=DIFFICULTIES[1]):
    """(player's health left, the covered people's lowest health left or None) for the marksman aiming at the head or the body."""
    layout = foot_layout(mission_type, entry[0])
    damage = entry[5][0]
    count, health, accuracy, half, gun = threat(mission_type, number, damage, layout.get("enemies", 0))
    distance = mission_distance(mission_type, entry)
    half = max(half, HALF_SHARE * distance)
    # Where each gunman stands, as a share of the distance (a chase: all at its track).
    spread = [NEAR_SHARE + (FAR_SHARE - NEAR_SHARE) * i / max(1, count - 1) for i in range(count)]
    at = [CHASE_AT if mission_type == "driving" else s * distance for s in spread]
    _, _, sharper, harder = difficulty
    accuracy, gun = accuracy * sharper, round(gun * harder)
    hit = lambda h, through: max(1, -(-h // (damage * (HEADSHOT if head else through))))
    shots = [hit(health, 1.0)] * count
    chance = [accuracy] * count
    if "boss" in layout:
        boss_health = round(layout["bossHealth"] * damage)
        shots[0] = hit(boss_health, 1.0 - layout["bossArmour"])
        # A sharper eye and bursts of three for two.
        chance[0] = min(0.55, accuracy / sharper + 0.04) * sharper * 1.5
    covered = "allies" in layout or "mayor" in layout
    # Every other gunman goes for the people the player covers.
    at_player = [not (covered and i % 2 == 0) for i in range(count)]
    left, seen_player, seen_covered = list(shots), 0.0, 0.0
    while any(left):
        fight = [i for i in range(count) if left[i]][:3]
        for target in fight:
            if not left[target]:
                continue
            for i in [i for i in range(count) if left[i]][:3]:
                looks = chance[i] / (1 + (at[i] / half) ** 2)
                if at_player[i]:
                    seen_player += looks
                else:
                    seen_covered += looks
            left[target] -= 1
    player = 100 - HITS_PER_LOOK * seen_player * gun
    if not covered:
        return player, None
    theirs = layout.get("allyHealth", layout.get("mayorHealth", 100.0)) - HITS_PER_LOOK * COVERED_EXPOSED * seen_covered * gun
    return player, theirs


def range_report():
    """What each mission asks of the scope: how far its gunmen stand and how a man looks and a bullet flies there."""
    print("the fight's range, per mission (through the recommended zoom at 1920x1080; the flight and drop of the slowest rifle that has the zoom):")
    for key, (region, mission_type, number, total, entry) in all_missions().items():
        dmg, rng, stab, zoom, clip = entry[5]
        distance = mission_distance(mission_type, entry)
        far = distance * FAR_SHARE if mission_type != "driving" else distance
        near = distance * NEAR_SHARE if mission_type != "driving" else 0
        velocity = next((r[12] for r in RIFLES if r[6] + 5 >= zoom), RIFLES[-1][12])
        t = far / velocity
        line = "  %-12s %-18s distance %4d m: gunmen %4d to %4d m, zoom %2dx, a man %3.0f px tall at the farthest, %.2f s of flight and %4.1f m of drop there" % (
            key, entry[0], distance, near, far, zoom, pixels_tall(far, zoom), t, 0.5 * 9.81 * t * t)
        print(line)
        if pixels_tall(far, zoom) < MIN_PIXELS - 1e-6:
            print("  TOO SMALL: %s" % key)
            sys.exit(1)


def fight_report():
    for difficulty in DIFFICULTIES:
        fight_report_at(difficulty)


def fight_report_at(difficulty):
    name = difficulty[0]
    print("the patient marksman's fight with the recommended rifle on %s, estimated health left (body shots / headshots):" % name)
    by_type = {}
    for key, (region, mission_type, number, total, entry) in all_missions().items():
        body = fight_estimate(mission_type, number, entry, False, difficulty)
        head = fight_estimate(mission_type, number, entry, True, difficulty)
        by_type.setdefault(mission_type, []).append((key, body, head))
    # The road missions are fought from the vehicle: their own estimate belongs with their layout.
    for mission_type in [t for t in TYPES if t != "driving"]:
        rows = by_type.get(mission_type, [])
        worst = min(rows, key=lambda r: r[1][0])
        line = "  %-9s player at least %3.0f / %3.0f (%s)" % (mission_type, worst[1][0], min(r[2][0] for r in rows), worst[0])
        if worst[1][1] is not None:
            line += ", the people covered at least %3.0f / %3.0f" % (min(r[1][1] for r in rows), min(r[2][1] for r in rows))
        print(line)
        # HARD is meant to be hard: a body-shot fight may run the marksman close, never a headshot one.
        floor, column = (15, 1) if name != "HARD" else (1, 2)
        if min(r[column][0] for r in rows) < floor:
            print("  TOO HARD on %s: %s" % (name, ", ".join(r[0] for r in rows if r[column][0] < floor)))


def cheapest_packs(gold):
    """The least money that buys at least `gold` gold bars in whole packs."""
    best = [0] + [None] * gold
    for n in range(1, gold + 1):
        best[n] = min(m + best[max(0, n - g)] for g, m in GOLD_PACKS)
    return best[gold]


def gold_report():
    start_gold = initial_state()["gold"]
    week = sum(g for _, g, _ in DAILY_REWARDS)
    best_rate = min(m / g for g, m in GOLD_PACKS)
    print("gold: %d to start, %d a week from the daily ladder, packs from %d money a gold bar" % (start_gold, week, best_rate))
    print("  power-ups: %s gold each in the arsenal; %d a week from the daily ladder, one of each a level up"
          % (", ".join("%s %d" % p for p in POWER_UP_PRICES), sum(sum(p.values()) for _, _, p in DAILY_REWARDS)))
    gold_only = [(r[1], r[11]) for r in RIFLES if r[10] == 0 and r[11]] + [(c[1], c[3]) for c in CARS if c[2] == 0 and c[3]]
    for name, price in gold_only:
        gold, day = start_gold, 0
        while gold < price:
            gold += DAILY_REWARDS[day % len(DAILY_REWARDS)][1]
            day += 1
        money = cheapest_packs(max(0, price - start_gold))
        print("  %-15s %3d gold: %3d days of daily rewards alone, or %6d money in gold packs" % (name, price, day, money))


def main():
    if "--report" not in sys.argv:
        os.makedirs(OUT, exist_ok=True)
        for name, root in [("StaticData.plist", catalogue()), ("GameStateData.plist", initial_state())]:
            with open(os.path.join(OUT, name), "w", encoding="utf-8", newline="\n") as f:
                f.write(document(root))
            print("wrote", os.path.join(OUT, name))
    report()
    range_report()
    fight_report()
    gold_report()


if __name__ == "__main__":
    main()
