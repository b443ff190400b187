# The logo at its full brightness, before the account scene.
wait-scene 01 Logo
wait-text Lumvex
wait 0.6
shot logo.png
