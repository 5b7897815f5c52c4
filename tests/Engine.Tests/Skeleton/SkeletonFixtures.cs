/*
 * Holds one skeleton as JSON text and reads it into data for the other skeleton tests. Their
 * expected numbers depend on it: changing a length, colour, key time or the order of the slots,
 * which tests address by index, breaks them. The animations cover different cases: swing mixes
 * linear and stepped keys with events, grow has an eased curve, lift states a duration longer than
 * its only key, and blink has a duration but no keys at all.
 */
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Tests.Skeleton;

/// <summary>Small skeletons used across the runtime tests.</summary>
internal static class SkeletonFixtures
{
    // A two-bone arm: "upper" on the root, "lower" 100 units along it. The slot "hand" shows a 20 × 10 box.
    public const string Arm = """
    {
      "format": "qmx-skeleton/1",
      "bones": [
        { "name": "root" },
        { "name": "upper", "parent": "root", "x": 10, "y": 0 },
        { "name": "lower", "parent": "upper", "x": 100, "y": 0 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "box", "color": "#ff000080" },
        { "name": "hand", "bone": "lower", "attachment": "open" }
      ],
      "attachments": {
        "body": { "box": { "width": 40, "height": 40 } },
        "hand": {
          "open": { "width": 20, "height": 10, "x": 5 },
          "fist": { "width": 10, "height": 10 }
        }
      },
      "events": { "hit": { "int": 7, "string": "default" }, "step": {} },
      "animations": {
        "swing": {
          "bones": {
            "upper": {
              "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ],
              "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 10, "y": 20 } ]
            }
          },
          "slots": {
            "hand": { "attachment": [ { "time": 0, "name": "open" }, { "time": 0.5, "name": "fist" }, { "time": 0.75, "name": null } ] },
            "body": { "color": [ { "time": 0, "color": [1, 1, 1, 1] }, { "time": 1, "color": [0, 0, 0, 0] } ] }
          },
          "events": [ { "time": 0, "name": "step" }, { "time": 0.5, "name": "hit", "string": "mid" }, { "time": 1, "name": "step" } ]
        },
        "grow": {
          "bones": { "lower": { "scale": [ { "time": 0, "x": 1, "y": 1, "curve": [0.42, 0, 0.58, 1] }, { "time": 2, "x": 3, "y": 2 } ] } }
        },
        "lift": {
          "bones": { "upper": { "translate": [ { "time": 0, "x": 0, "y": 50 } ] } },
          "duration": 0.5
        },
        "blink": { "duration": 0.25 }
      }
    }
    """;

    /// <summary>
    /// Parses the text on each call instead of sharing one result. No sprite lookup is passed, so
    /// the attachments in the text state their own width and height.
    /// </summary>
    public static SkeletonData ArmData() => SkeletonJson.Read("arm", Arm);
}
