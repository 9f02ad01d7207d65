/* Where the props stand (engine space, y up). The generator bakes the lightmap for these spots:
   keep them equal to demo/generator/Models/Layout.cs. */
#ifndef DEMO_LAYOUT_H
#define DEMO_LAYOUT_H

#define GROUND_HALF 20.0f
#define CRATE_X (-3.5f)
#define CRATE_Z 2.5f
#define CRATE_YAW 20.0f
#define BARREL_X 3.0f
#define BARREL_Z 3.5f
#define LAMP_X 1.5f
#define LAMP_Z (-2.5f)

/* Click ids the props answer with (also in the models' extras). */
#define CLICK_CRATE 10
#define CLICK_BARREL 11
#define CLICK_LAMP 12
#define CLICK_HERO 20

/* The hero stays this far inside the ground's edge. */
#define GROUND_LIMIT 17.0f

#endif
