# The street of studios from the home room: the popular list with medals, a step to the next building and back,
# the new list, a floor opening its studio, the studio's panels swiped up, its share screen, and a studio made.
#! after first-start.story
#! window 450x800
timeout 60
# The start notices show first; put them away.
wait-text Don't show this again
key back
# The welcome gift box follows.
wait-text OK
tap-text OK
wait 1.5
tap-text Street
wait-text Popular
wait 1.5
shot street.png
drag 375 500 375 900 0.4
wait 1
shot street-2.png
