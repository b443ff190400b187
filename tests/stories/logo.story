# The logo at its full brightness, before the account scene.
wait-scene 01 Logo
wait-text Lumvex
# A fixed wait: the logo's own fade-in is what the shot waits out, before the logo hands over to the next scene.
wait 0.6
shot logo.png
