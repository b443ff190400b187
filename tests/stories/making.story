# The item creator from a guest's tops: draw a new top in the drawing tool and name it, then make another
# from a picture through the registration wizard.
#! args --demo-making
#! window 450x800
timeout 60
wait-log making demo: tops
wait-screen Making Demo
tap-name Set 0
wait-text Draw it in the app
wait-still
shot customize.png
# The body template is saved into a folder of the user's choosing; the dialog stays open.
tap-text Download the body template
wait-text Save a copy
tap-name Folder 0
wait-log exported
wait-text Draw it in the app
tap-text Draw it in the app
wait-screen Editor View
wait-text Done
wait-still
drag 300 850 450 800 0.6
tap-text Done
wait-text Give it a name of 3 characters or more.
type  2
wait-still
shot editor.png
tap-text Save
wait-log making demo: made
tap-name Set 1
wait-text Upload pictures
tap-text Upload pictures
wait-text Item name
type  2
tap-text Next
wait-text Covers the face
tap-text Next
wait-text Choose
tap-text Choose
wait-text ribbon-top.png
tap-text ribbon-top.png
# Trying it on in place: the worn top of its sub-category (100082) comes off, the body and the rest stay.
tap-text Position
wait-log register item: trying on over 100000,100001,100002,100020,100031,100041,100049,100058,100066,100074,100091,100122,100114
tap-text Done
tap-text Next
wait-text Register
wait-still
shot register.png
tap-text Register
wait-log making demo: made
